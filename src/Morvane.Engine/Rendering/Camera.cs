using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+z). Screen points are pixels with the origin at the
/// bottom-left and y up; the z of a screen point is the depth along the camera's forward.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? main { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClip { get; set; } = 0.3f;
    public float farClip { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = Color.FromHex("#141B34");

    public float aspect => Screen.width / (float)Screen.height;

    public override void Awake() { main ??= this; }

    public override void OnDestroy() { if (main == this) main = null; }

    private float TanHalf => MathF.Tan(fieldOfView * MathUtil.DEG2RAD / 2);

    public Ray ScreenPointToRay(Vector2 _screen)
    {
        float nx = 2 * _screen.X / Screen.width - 1;
        float ny = 2 * _screen.Y / Screen.height - 1;
        var local = new Vector3(nx * TanHalf * aspect, ny * TanHalf, 1);
        var rot = sceneObject.worldRotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = sceneObject.worldPosition + Vector3.Transform(local, rot) * nearClip;
        return new Ray(origin, dir);
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 _world)
    {
        var v = Vector3.Transform(_world - sceneObject.worldPosition, Quaternion.Inverse(sceneObject.worldRotation));
        if (MathF.Abs(v.Z) < 1e-9f) return new Vector3(0, 0, 0);
        float nx = v.X / (v.Z * TanHalf * aspect);
        float ny = v.Y / (v.Z * TanHalf);
        return new Vector3((nx + 1) / 2 * Screen.width, (ny + 1) / 2 * Screen.height, v.Z);
    }

    /// <summary>Screen point with a depth (its z) to the world point there.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 _screen)
    {
        float nx = 2 * _screen.X / Screen.width - 1;
        float ny = 2 * _screen.Y / Screen.height - 1;
        var local = new Vector3(nx * TanHalf * aspect * _screen.Z, ny * TanHalf * _screen.Z, _screen.Z);
        return sceneObject.worldPosition + Vector3.Transform(local, sceneObject.worldRotation);
    }

    /// <summary>View matrix (world to camera, row vectors) for a renderer that keeps this left-handed frame.</summary>
    public Matrix4x4 WorldToCameraMatrix()
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(sceneObject.worldRotation) *
                         Matrix4x4.CreateTranslation(sceneObject.worldPosition), out var view);
        return view;
    }
}
