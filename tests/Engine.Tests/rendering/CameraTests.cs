/*
 * Pins down the camera's coordinate conventions and the choice of scene light. World forward is +z
 * with +x on the right and +y up, view space puts what is ahead on -z, and viewport coordinates
 * run from 0 to 1 with y upward, while screen y runs downward. Drawing and picking code depends on
 * these signs agreeing.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

public class CameraTests : RenderFixture
{
    [Fact]
    public void The_view_keeps_plus_x_on_the_right_and_plus_y_up()
    {
        var camera = AddCamera(new Vector3(0f, 0f, -10f));

        var centre = camera.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // The viewport z is the distance ahead of the camera, here 10, and turns negative behind
        // it.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(camera.WorldToViewportPoint(new Vector3(2f, 0f, 0f)).X > 0.55f, "+x is on the right");
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 2f, 0f)).Y > 0.6f, "+y is up");
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 0f, -20f)).Z < 0f, "behind the camera");

        var screen = camera.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        // The centre column is 640 and the middle row 360, as on a 1280 by 720 screen. A point
        // above the centre therefore has a smaller y.
        Assert.Equal(640f, screen.X, 2);
        Assert.True(screen.Y < 360f, "screen y grows downward");
    }

    [Fact]
    public void The_view_follows_the_camera_turn_and_puts_what_is_ahead_on_minus_z()
    {
        var camera = AddCamera(Vector3.Zero, new Vector3(0f, 90f, 0f)); // looking along +x
        var ahead = Vector3.Transform(new Vector3(5f, 0f, 0f), camera.ViewMatrix);
        Assert.Equal(-5f, ahead.Z, 4);
        Assert.Equal(0f, ahead.X, 4);
        var viewport = camera.WorldToViewportPoint(new Vector3(5f, 0f, -1f)); // -z is on the right when facing +x
        Assert.True(viewport.X > 0.5f);
    }

    [Fact]
    public void The_field_of_view_sets_where_the_edge_of_the_screen_is()
    {
        var camera = AddCamera(Vector3.Zero);
        camera.FieldOfView = 90f;
        // The angle is vertical: half of 90 degrees has a tangent of 1, so at depth 10 the top
        // edge lies at height 10. The side edge is wider by the 16:9 aspect, at 17.8.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0f, 10f, 10f)).Y, 3);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(10f * 16f / 9f, 0f, 10f)).X, 3);
    }

    [Fact]
    public void Bad_camera_settings_are_refused()
    {
        var camera = AddCamera(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = 0f);
        // Near has to stay strictly below far, since equal planes would make the projection divide
        // by zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = camera.FarClipPlane);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = camera.NearClipPlane / 2f);
    }

    [Fact]
    public void A_light_shines_along_its_forward_axis_and_the_first_enabled_one_counts()
    {
        // With no light in the scene the default direction is used, and disabling the sun below
        // has to lead back to it.
        Assert.Equal(Graphics.DefaultLightDirection, Graphics.CurrentLight().Direction);
        var sun = Runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.5f, 0.5f);
            l.Intensity = 0.5f;
        });
        var (direction, color) = Graphics.CurrentLight();
        // A pitch of 90 degrees turns forward from +z to straight down.
        MeshGeometry.AssertClose(-Vector3.UnitY, direction);
        // Intensity is already multiplied into the colour: (1, 0.5, 0.5) * 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), color);
        light.Enabled = false;
        Assert.Equal(Graphics.DefaultLightDirection, Graphics.CurrentLight().Direction);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Intensity = -1f);
    }
}
