using System.Numerics;

namespace Morvane.Engine;

/// <summary>Small vector and angle helpers the game uses everywhere.</summary>
public static class MathUtil
{
    public const float DEG2RAD = MathF.PI / 180f;
    public const float RAD2DEG = 180f / MathF.PI;

    public static float Clamp(float _v, float _min, float _max) => _v < _min ? _min : (_v > _max ? _max : _v);
    public static float Clamp01(float _v) => Clamp(_v, 0f, 1f);
    public static float Lerp(float _a, float _b, float _t) => _a + (_b - _a) * _t;

    /// <summary>Unsigned angle in degrees between two vectors, 0 to 180.</summary>
    public static float Angle(Vector2 _from, Vector2 _to)
    {
        double denom = Math.Sqrt((double)_from.LengthSquared() * _to.LengthSquared());
        if (denom < 1e-15) return 0f;
        double dot = Math.Clamp(Vector2.Dot(_from, _to) / denom, -1.0, 1.0);
        return (float)(Math.Acos(dot) * (180.0 / Math.PI));
    }

    /// <summary>Rotation of _angle degrees about _axis.</summary>
    public static Quaternion AngleAxis(float _angle, Vector3 _axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(_axis), _angle * DEG2RAD);

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y (the usual game-engine order).</summary>
    public static Quaternion Euler(float _x, float _y, float _z) =>
        Quaternion.CreateFromYawPitchRoll(_y * DEG2RAD, _x * DEG2RAD, _z * DEG2RAD);

    /// <summary>Rotation whose forward (+z) looks along _forward with _up as the up hint.</summary>
    public static Quaternion LookRotation(Vector3 _forward, Vector3 _up)
    {
        var f = Vector3.Normalize(_forward);
        var r = Vector3.Cross(_up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.UnitX : Vector3.UnitZ;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Rotate(Quaternion _q, Vector3 _v) => Vector3.Transform(_v, _q);
}
