/*
 * Checks that the meshes under an object can be sent to the GPU before anything draws them, and
 * that the world can be left out of a single frame. The windowed tests run wholly on the window
 * thread: they open a window, make a Runtime, build objects with Shape, advance with window.Run
 * and read the counters of runtime.Graphics between runs. The last test does the preload headless,
 * where nothing may be queued. Each test has a data folder with a fresh GUID in its name and
 * deletes it only after disposing the runtime.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Tests.Rendering;
using TerraRace.Engine.Tests.UI;
using TerraRace.Engine.Window;

namespace TerraRace.Engine.Tests.Window;

[Collection(RaylibCollection.Name)]
[Trait("Category", "Window")]
public class RenderSystemWindowTests
{
    [Fact]
    public void Preloaded_meshes_of_hidden_renderers_reach_the_gpu_before_their_first_draw_and_a_second_preload_queues_nothing()
    {
        Display.Require();
        WindowThread.Run(() =>
        {
            var data = Path.Combine(Path.GetTempPath(), "terrarace-preload-" + Guid.NewGuid().ToString("N"));
            using var window = GameWindow.Open(new WindowSettings { Width = 320, Height = 180, Resizable = false, Quality = GraphicsQuality.Low });
            // Not a using: the finally disposes the runtime by hand so that the folder can be
            // deleted after it, and the window, declared outside the try, closes last.
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false });
            try
            {
                var graphics = runtime.Graphics;
                var root = runtime.CreateObject("Ride");
                var shown = Shape("Shown", root, MeshBuilder.Box(Vector3.One));
                var off = Shape("Inactive", root, MeshBuilder.Sphere(0.5f));
                // Two ways of being hidden are covered: here the whole object is inactive, below
                // only the renderer is disabled. Preload has to count both.
                off.GameObject.SetActive(false);
                var disabled = Shape("Disabled", root, MeshBuilder.Cone(0.5f, 1f));
                disabled.Enabled = false;
                var box = root.CreateChild("Box").AddComponent<SkinnedMeshRenderer>(r =>
                {
                    r.SharedMesh = MeshTests.BoxWithOpenShape();
                    r.Material = new Material(Color.White);
                });

                // Four meshes of their own, and the box's morphed copy made ahead of its first opening.
                Assert.Equal(5, graphics.Preload(root));
                Assert.Equal(5, graphics.PendingUploads);
                // Kept to compare by reference at the end, where the opened box must use this very
                // copy.
                var morph = box.PrepareMorph()!;
                Assert.NotSame(box.SharedMesh, morph);
                // Preload only queues; the upload itself waits for the frames run below.
                Assert.False(graphics.IsUploaded(off.CurrentMesh!));

                // Uploads may be spread over several frames. The limit of 30 turns a queue that
                // never empties into a failed assert instead of an endless loop.
                for (var i = 0; i < 30 && graphics.PendingUploads > 0; i++) window.Run(runtime, 1);

                Assert.Equal(0, graphics.PendingUploads);
                foreach (var renderer in new Renderer[] { shown, off, disabled, box }) Assert.True(graphics.IsUploaded(renderer.CurrentMesh!), $"{renderer.Name} is not on the GPU");
                Assert.True(graphics.IsUploaded(morph), "the morphed copy is not on the GPU");
                // Everything under the root is on the GPU by now, so there is nothing left to
                // queue.
                Assert.Equal(0, graphics.Preload(root));
                // Opening the box morphs the copy made before: no new mesh.
                box.SetBlendShapeWeight(0, 40f);
                // A different instance here would mean an upload at the moment of opening, which
                // the preload is there to avoid.
                Assert.Same(morph, box.CurrentMesh);
            }
            finally
            {
                runtime.Dispose();
                // Directory.Delete throws for a folder that does not exist, hence the check.
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        });
    }

    [Fact]
    public void A_frame_told_to_hide_the_world_draws_no_sky_and_no_mesh_and_the_next_frame_draws_them_again()
    {
        Display.Require();
        WindowThread.Run(() =>
        {
            var data = Path.Combine(Path.GetTempPath(), "terrarace-hide-" + Guid.NewGuid().ToString("N"));
            using var window = GameWindow.Open(new WindowSettings { Width = 320, Height = 180, Resizable = false, Quality = GraphicsQuality.Low });
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = false, LogToStandardError = false });
            try
            {
                var camera = runtime.CreateObject("Camera");
                camera.Transform.Position = new Vector3(0f, 1f, -10f);
                camera.AddComponent<Camera>();
                Shape("Box", runtime.CreateObject("World"), MeshBuilder.Box(Vector3.One));
                var cover = runtime.CreateObject("Cover").AddComponent<HidesTheWorld>();
                // Disabled for the first frame, so that frame gives the undisturbed count the
                // later ones are measured against.
                cover.Enabled = false;
                window.Run(runtime, 1);
                var drawn = runtime.Graphics.DrawCallsLastFrame;
                // One call for the sky and one for the box at least; with fewer, the zero below
                // would prove little.
                Assert.True(drawn >= 2, $"{drawn} draw calls for the sky and the box");

                cover.Enabled = true;
                // LateUpdate runs within this frame before the drawing, so the request already
                // counts for it.
                window.Run(runtime, 1);
                Assert.Equal(0, runtime.Graphics.DrawCallsLastFrame);
                Assert.False(runtime.Graphics.WorldHidden); // for that frame only

                cover.Enabled = false;
                window.Run(runtime, 1);
                // The same count as at first shows that hiding removed nothing for good.
                Assert.Equal(drawn, runtime.Graphics.DrawCallsLastFrame);
            }
            finally
            {
                runtime.Dispose();
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        });
    }

    /// <summary>
    /// A request lasts for one frame only, so it is made anew in each LateUpdate; the test switches
    /// it on and off through Enabled.
    /// </summary>
    private sealed class HidesTheWorld : Behaviour
    {
        protected internal override void LateUpdate() => Runtime.Graphics.HideWorldThisFrame();
    }

    [Fact]
    public void Without_a_gpu_nothing_is_queued()
    {
        var data = Path.Combine(Path.GetTempPath(), "terrarace-preload-" + Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data, Seed = 1, Headless = true, LogToStandardError = false });
        try
        {
            var root = runtime.CreateObject("Ride");
            Shape("Shown", root, MeshBuilder.Box(Vector3.One));
            Assert.Equal(0, runtime.Graphics.Preload(root));
            Assert.Equal(0, runtime.Graphics.PendingUploads);
            // The argument is checked even where there is no GPU, so a shortcut for headless runs
            // must come after the null check.
            Assert.Throws<ArgumentNullException>(() => runtime.Graphics.Preload(null!));
        }
        finally
        {
            // Disposed here so the folder can go; the using disposes it once more at the end of
            // the method, so Runtime.Dispose has to bear a second call.
            runtime.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The filter carries the mesh and the renderer beside it draws it. The renderer is returned
    /// because the tests switch it off and ask it for CurrentMesh.
    /// </summary>
    private static MeshRenderer Shape(string name, GameObject parent, Mesh mesh)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return obj.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.White));
    }
}
