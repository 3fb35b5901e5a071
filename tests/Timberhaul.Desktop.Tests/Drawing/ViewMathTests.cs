/*
 * Checks the matrix and visibility helpers in ViewMath against System.Numerics and the engine's
 * own Camera. The projection test sends points through both matrices with Ndc and compares the
 * results. The frustum test joins a camera's view matrix with the GL projection, extracts six
 * planes and asks whether spheres at known places are visible. The last test checks the scale used
 * for bounding spheres.
 */
using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Raylib.Drawing;
using Camera = Timberhaul.Runtime.Rendering.Camera;

namespace Timberhaul.Desktop.Tests.Drawing;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// the frustum test creates an Engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ViewMathTests
{
    [Fact]
    public void The_gl_perspective_maps_near_and_far_to_the_gl_depth_range_and_agrees_with_the_camera_on_screen_positions()
    {
        var gl = ViewMath.GlPerspective(40f, 16f / 9f, 0.3f, 400f);
        // GlPerspective takes the angle in degrees, System.Numerics in radians, hence the
        // conversion of the same 40.
        var numerics = Matrix4x4.CreatePerspectiveFieldOfView(40f * MathF.PI / 180f, 16f / 9f, 0.3f, 400f);

        // The view looks along negative Z, so the near plane 0.3 lies at z = -0.3 and must map to
        // -1, and the far plane at z = -400 to +1.
        Assert.Equal(-1f, Ndc(gl, new Vector3(0, 0, -0.3f)).Z, 4);
        Assert.Equal(1f, Ndc(gl, new Vector3(0, 0, -400f)).Z, 3);

        // The screen position (x, y) must match what Camera's own matrices give, only depth differs.
        var point = new Vector3(3f, -2f, -25f);
        Assert.Equal(Ndc(numerics, point).X, Ndc(gl, point).X, 4);
        Assert.Equal(Ndc(numerics, point).Y, Ndc(gl, point).Y, 4);
    }

    [Fact]
    public void Frustum_planes_keep_what_the_camera_sees_and_drop_what_is_behind_or_beside_it()
    {
        var engine = new Timberhaul.Runtime.Engine();
        var camera = new Timberhaul.Runtime.Objects.GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second. Swapping them would give planes that fit no camera.
        var viewProj = camera.GetViewMatrix() * ViewMath.GlPerspective(camera.FieldOfView, 16f / 9f, camera.NearClip, camera.FarClip);
        var planes = new Vector4[6];
        ViewMath.ExtractFrustum(viewProj, planes);

        Assert.True(ViewMath.SphereVisible(planes, Vector3.Zero, 0.5f));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 10, -30), 1f), "behind the camera");
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(80, 0, 0), 1f), "far to the side");
        // A radius of 79 around x = 80 reaches to x = 1, close to the point the camera looks at.
        // The same centre with radius 1 was dropped above, so the radius must count.
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(80, 0, 0), 79f), "a big sphere reaching into view");
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 0, 1000), 1f), "beyond the far clip");

        // Screen right in the picture is world +X: the same side the camera's own projection puts it.
        var right = camera.WorldToScreenPoint(new Vector3(3, 0, 0), new Vector2(1280, 720));
        // 640 is the middle of the 1280 pixel width.
        Assert.True(right.X > 640);
        // The pattern names the transformed point inside the expression. Dividing X by W gives the
        // screen position, where 0 is the middle and positive is right.
        Assert.True(Vector4.Transform(new Vector4(3, 0, 0, 1), viewProj) is var clip && clip.X / clip.W > 0);
        // Nothing reads the local variable after its creation, so this keeps the engine from being
        // collected while the camera is in use.
        GC.KeepAlive(engine);
    }

    [Fact]
    public void The_bounding_scale_is_the_largest_axis_scale()
    {
        // The rotation keeps lengths, so the largest scale stays 3. The translation holds larger
        // numbers, 5 to 7, which must not be taken for a scale.
        var m = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(5, 6, 7);

        Assert.Equal(3f, ViewMath.MaxScale(m), 4);
    }

    private static Vector3 Ndc(Matrix4x4 projection, Vector3 viewPoint)
    {
        // The projection leaves the distance in W, and the division brings the point into
        // normalized coordinates. W must not be 0: at z = -0.3 it is 0.3, but a point at the
        // camera itself would not work.
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
