using System.Numerics;
using Morvane.Engine;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed with y up, raylib's is right-handed: a point (x, y, z) is drawn at
/// (x, y, -z), and a transform M becomes F·M·F with F the z mirror, which keeps the winding of every face.
/// </summary>
internal static class Conv
{
    public static Vector3 ToRay(Vector3 _v) => new(_v.X, _v.Y, -_v.Z);

    /// <summary>A world matrix (row vectors) mirrored into raylib's frame, still with row vectors.</summary>
    public static Matrix4x4 MirrorZ(in Matrix4x4 _m)
    {
        var r = _m;
        r.M13 = -r.M13; r.M23 = -r.M23; r.M43 = -r.M43;
        r.M31 = -r.M31; r.M32 = -r.M32; r.M34 = -r.M34;
        return r;
    }

    public static RColor ToRay(Color _c, float _alpha = 1f) => new(
        (byte)(Math.Clamp(_c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(_c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(_c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(_c.a * _alpha, 0f, 1f) * 255f + 0.5f));

    public static RColor Hex(string _hex, float _alpha = 1f) => ToRay(Color.FromHex(_hex, _alpha));
}
