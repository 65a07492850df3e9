/*
 * Checks the camera's conversions between world and screen, ray casts against box colliders, and
 * turning an object about a point. The tests build their camera through MakeCamera and take their
 * pixel numbers from the 1080 by 1920 screen set in the EngineTest constructor, which puts the
 * centre at (540, 960). The world is static state that the base class resets around each test, so
 * the class sits in the "engine" collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class CameraPhysicsTests : EngineTest
{
    private static Camera MakeCamera(Vector3 _pos, Vector3 _lookAt)
    {
        var so = new SceneObject("Main Camera") { localPosition = _pos };
        var cam = so.AddComponent<Camera>();
        so.LookAt(_lookAt);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.5f, -0.5f, 2f)]
    [InlineData(-2f, 1f, -1f)]
    public void World_to_screen_and_back_round_trip(float _x, float _y, float _z)
    {
        var cam = MakeCamera(new Vector3(6, 8, -6), Vector3.Zero);
        var p = new Vector3(_x, _y, _z);
        var s = cam.WorldToScreenPoint(p);
        // Z carries the depth that ScreenToWorldPoint needs to undo the projection; above zero
        // means in front of the camera.
        Assert.True(s.Z > 0);
        var back = cam.ScreenToWorldPoint(s);
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        Assert.Equal(p.Z, back.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // For unit vectors the dot product is the cosine of the angle between them, so 0.9999
        // allows about 0.8 degrees.
        var toP = Vector3.Normalize(p - ray.origin);
        Assert.True(Vector3.Dot(toP, ray.direction) > 0.9999f);
    }

    [Fact]
    public void Screen_origin_is_bottom_left()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 960); // up is up
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 540); // right is right
    }

    [Fact]
    public void Ray_hits_sorted_by_distance_with_normals_and_hidden_boxes_are_missed()
    {
        // The camera looks straight down from y = 10. Unit boxes at y = 0 and y = 2 have their
        // tops at 0.5 and 2.5.
        var cam = MakeCamera(new Vector3(0, 10, 0), Vector3.Zero);
        SceneObject Box(string _n, float _y)
        {
            var so = new SceneObject(_n) { localPosition = new Vector3(0, _y, 0) };
            so.AddComponent<BoxCollider>();
            return so;
        }
        Box("low", 0);
        Box("high", 2);
        // This box and the inactive one lie nearer the camera than "high", so either would lead
        // the list if it were hit.
        var hidden = Box("hidden", 4);
        hidden.localScale = Vector3.Zero;
        var inactive = Box("inactive", 5);
        inactive.SetActive(false);
        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        var hits = Physics.RaycastAll(ray, 100);
        Assert.Equal(new[] { "high", "low" }, hits.Select(h => h.sceneObject.name));
        Assert.True(hits[0].distance < hits[1].distance);
        Assert.Equal(1f, hits[0].normal.Y, 4);
        Assert.Equal(2.5f, hits[0].point.Y, 3);
        // The nearest top is 7.5 below the camera, beyond a reach of 5.
        Assert.Empty(Physics.RaycastAll(ray, 5));
    }

    [Fact]
    public void Rotate_around_turns_position_and_view_a_quarter_clockwise_from_above()
    {
        var cam = MakeCamera(new Vector3(0, 5, -10), Vector3.Zero);
        cam.sceneObject.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        var p = cam.sceneObject.worldPosition;
        Assert.Equal(-10f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // From (-10, 5, 0) the unit direction to the centre has x = 10 / 11.18, about 0.89; before
        // the turn it was 0.
        var f = cam.sceneObject.forward;
        Assert.True(f.X > 0.5f); // still looking at the centre
    }
}
