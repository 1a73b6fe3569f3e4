/*
 * Fills a saved house with twelve adult pets, pans the camera back and forth through 3000 frames
 * and checks the camera's draw list after each one. The draw list is first tallied by source
 * object, and that tally then serves two checks. A pet must have drawn exactly as many parts as a
 * fresh culled emission of its skeleton gives, and other renderers must be present or absent
 * according to whether they are enabled, seen by the camera and well inside the view.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.House;

/// <summary>What the house's picture holds through minutes of play with pets walking in and out of the view.</summary>
public sealed class HousePictureTests
{
    [Fact]
    public void ThroughMinutesOfPlayEveryShownThingInViewIsDrawnAndNothingHiddenIs()
    {
        using var game = new GameRun();
        SavedData.Init();
        int slot = 0;
        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>().Where(k => k != AnimalTypes.None).Take(12))
        {
            SavedData.SetInt(kind.ToString(), (int)AnimalLifeTypes.Adult);
            // Spreads the pets 2.5 units apart, from -14 for the first to 13.5 for the twelfth, so
            // the pan leaves some of them outside the view at any time.
            SavedData.SetString(kind + "x", (-14f + (2.5f * slot++)).ToString("0.00", CultureInfo.InvariantCulture));
            SavedData.SetString(kind + "z", "0.50");
        }

        // The save has to be filled before the scene loads, because the house takes its pets from
        // it; the count of twelve below confirms that it did.
        SavedData.Save();
        World.inGame = true;
        game.Harness.LoadScene(SceneData.House.HouseScene.Name);
        game.StepSeconds(3f);
        World world = World.instance!;
        Assert.Equal(12, world.animals.Count);

        var partsInView = new DrawList(null);
        var drawnBy = new Dictionary<EngineObject, int>();
        List<Renderer> renderers = new();
        int petsLeftOut = 0, petsDrawn = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            // The room panned back and forth across its width, ten seconds each way.
            float along = (frame % 1200) / 600f;
            // A triangle wave over 1200 frames: frame 300 gives along 0.5 and x 0, frame 600 gives
            // x 20, and frame 900 gives along 1.5 and x 0 on the way back.
            float x = along <= 1f ? -20f + (40f * along) : 20f - (40f * (along - 1f));
            world.SetCameraXClamped(x);
            game.Step();

            Camera camera = Camera.Main!;
            // Single also fails the test if the camera has no list or more than one in this frame.
            DrawList picture = FramePicture.Current.CameraLists.Single(l => ReferenceEquals(l.Camera, camera));
            drawnBy.Clear();
            foreach (DrawItem item in picture.Items)
            {
                if (item.Source is { } source)
                {
                    drawnBy[source] = drawnBy.GetValueOrDefault(source) + 1;
                }
            }

            // Each pet draws just the parts of it that are in view, however it moved or was posed.
            partsInView.Camera = camera;
            foreach (AnimalBehaviour pet in world.animals)
            {
                if (pet.skeletonAnimation is not { Skeleton: { } skeleton } sa || !sa.IsActiveAndEnabled || !camera.SeesLayer(sa.SceneObject.Layer))
                {
                    continue;
                }

                partsInView.Clear();
                // Emits with the pet's current pose and matrix after the step, so the expected
                // count belongs to the same moment as the picture just drawn.
                SkeletonDrawing.Emit(skeleton, partsInView, sa.Transform.LocalToWorldMatrix, Color.White, sa, cull: true);
                int drawn = drawnBy.GetValueOrDefault(sa);
                Assert.True(partsInView.Items.Count == drawn, $"frame {frame}: the {pet.initAs} drew {drawn} parts, {partsInView.Items.Count} are in view");
                // The discard only lets the conditional stand as a statement; the counters prove
                // at the end that both cases occurred.
                _ = drawn == 0 ? petsLeftOut++ : petsDrawn++;
            }

            // Every shown sprite well inside the view is drawn; nothing hidden is.
            if (frame % 10 == 0)
            {
                // The list is refreshed only every tenth frame, so a renderer in it may have been
                // destroyed since; the loop below skips those.
                renderers = SceneObject.FindObjectsOfType<Renderer>(includeInactive: true);
            }

            Vector3 at = camera.Transform.Position;
            // Shrinks the view to nine tenths, so sprites at or across its edge are not required
            // to be drawn.
            float halfHeight = camera.OrthographicSize * 0.9f, halfWidth = halfHeight * camera.Aspect;
            foreach (Renderer r in renderers)
            {
                if (r.IsDestroyed)
                {
                    continue;
                }

                bool drawn = drawnBy.ContainsKey(r);
                if (!r.IsActiveAndEnabled || !camera.SeesLayer(r.SceneObject.Layer))
                {
                    Assert.False(drawn, $"frame {frame}: {r.SceneObject.Name} is drawn hidden");
                }
                else if (r is SpriteRenderer { Sprite: { } sprite } && !sprite.Texture.IsDestroyed && r.Bounds is var b
                    && b.Size.X > 0f && b.Min.X > at.X - halfWidth && b.Max.X < at.X + halfWidth && b.Min.Y > at.Y - halfHeight && b.Max.Y < at.Y + halfHeight)
                {
                    Assert.True(drawn, $"frame {frame}: {r.SceneObject.Name} is shown in view and not drawn");
                }
            }
        }

        // The sweep met pets both beside the view and in it.
        Assert.True(petsLeftOut > 1000 && petsDrawn > 1000, $"{petsLeftOut} pets left out, {petsDrawn} drawn");
    }
}
