/*
 * Plays the level scene in a window until the host has no meshes left to prepare, then requests
 * each drawable mesh again and fails if that moves the upload counter. Drive paces the run: it
 * records in readyAt the frame on which preparing ended, and its false return ends RunEngine,
 * after which the checks start. The counter is read around each request, so a failure names the
 * object and mesh.
 */
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>The level's meshes are on the GPU within its opening, not uploaded when a room first comes into view.</summary>
[Collection(ProcessWide.Name)]
public sealed class MeshUploadWindowTests
{
    public MeshUploadWindowTests()
    {
        GameSetup.RegisterResources();
    }

    [WindowFact]
    public void Every_mesh_the_level_can_draw_is_uploaded_within_its_opening_hidden_ones_too()
    {
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, 1);
        WindowHost host = null!;
        int frame = 0, readyAt = -1;
        bool Drive()
        {
            frame++;
            // If preparing has not ended by frame 2000, the run stops with readyAt still -1 and
            // the range check fails.
            if (frame < 3 || host.PreparingMeshes) return frame < 2000;
            readyAt = frame;
            return false;
        }
        host = WindowHost.Open(new WindowOptions { FixedDeltaTime = 1f / 60, FrameRate = 0, Drive = Drive });
        using (host)
        {
            host.RunEngine(engine);
            Assert.InRange(readyAt, 3, (int)(Game.Flow.GameController.OpeningSeconds * 60));

            // Drawing any of them now, from anywhere in the house, uploads nothing.
            var map = host.LastFrame.lightmap;
            int before = host.Gpu.Uploads.meshes, meshes = 0;
            var uploaded = new List<string>();
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            {
                if (WindowHost.DrawnMesh(r, map) is not { } mesh) continue;
                int was = host.Gpu.Uploads.meshes;
                host.Gpu.Mesh(mesh);
                if (host.Gpu.Uploads.meshes != was) uploaded.Add($"{r.gameObject.name}'s {mesh.name}");
                meshes++;
            }
            Assert.True(meshes > 100, $"only {meshes} meshes in the level");
            Assert.Empty(uploaded);
        }
    }
}
