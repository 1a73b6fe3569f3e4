/*
 * Makes the house's effects and a pet from their templates and follows them over game time.
 * HouseInPlay comes first in each test, because most of the prefabs are taken from World.instance
 * of the loaded house. The tests then read materials, active flags and sorting values after a
 * chosen number of steps, so their expected figures depend on the timing of those steps.
 */
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using SceneData.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>The house's effect templates as the game makes them (the star burst, the poof, the egg's puff) and the pet's hat layer.</summary>
public sealed class EffectTemplateTests
{
    [Fact]
    public void TheStarBurstGlowsFlashesItsSparksInTurnAndTakesItselfAway()
    {
        using GameRun game = HouseInPlay();
        SceneObject burst = SceneObject.Instantiate(World.instance!.prefabFXStars!);
        List<SceneObject> sparks = [.. burst.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Spark", StringComparison.Ordinal))];
        Assert.Equal(HouseTemplates.StarBurstSparks.Length, sparks.Count);
        Material rim = burst.GetComponent<Renderer>()!.Material!;

        // Frame by frame: which sparks show and the rim's strength.
        var shownAt = new Dictionary<float, bool[]>();
        float t = 0f;
        // NaN marks the strength as not read yet, so only the first frame at or after 0.1 s fills
        // it in.
        float strengthAtTenth = float.NaN;
        while (t < 0.6f)
        {
            game.Step();
            t += GameRun.Frame;
            if (float.IsNaN(strengthAtTenth) && t >= 0.1f)
            {
                strengthAtTenth = rim.GetFloat("_AllPower");
            }

            foreach (float probe in new[] { 0.1f, 0.2f, 0.35f, 0.58f })
            {
                // Each probe keeps the first frame that reaches its time; later frames do not
                // overwrite it.
                if (!shownAt.ContainsKey(probe) && t >= probe)
                {
                    shownAt[probe] = [.. sparks.Select(s => s.ActiveSelf)];
                }
            }
        }

        // Read together, the four probes give the sequence: no spark, the first alone, both, then
        // the second alone. The sparks overlap but neither stays on to the end.
        Assert.Equal([false, false], shownAt[0.1f]);
        Assert.Equal([true, false], shownAt[0.2f]);
        Assert.Equal([true, true], shownAt[0.35f]);
        Assert.Equal([false, true], shownAt[0.58f]);
        Assert.InRange(strengthAtTenth, 0.4f, 0.6f);

        // The loop has already used about 0.6 s, so this ends roughly 0.1 s after
        // StarBurstSeconds, when the burst must be gone.
        game.StepSeconds(HouseTemplates.StarBurstSeconds - 0.5f);
        Assert.True(burst.IsDestroyed, "the burst outlived its second");
    }

    [Fact]
    public void ThePoofFadesItsTintToClearAndTheEggsPuffDissolvesBeforeItGoes()
    {
        using GameRun game = HouseInPlay();
        SceneObject poof = SceneObject.Instantiate(World.instance!.prefabPoof!);
        SceneObject puff = SceneObject.Instantiate(HouseTemplates.Load(HouseTemplates.EggPuff));
        game.Step();
        Material tint = poof.GetComponent<Renderer>()!.Material!;
        Material dissolve = puff.GetComponent<Renderer>()!.Material!;
        // The starting alpha is read after one step, and the fade is measured against it.
        float alphaFirst = tint.GetColor(FgtMaterialGradient.TintProperty).A;

        game.StepSeconds(0.7f);
        Assert.True(tint.GetColor(FgtMaterialGradient.TintProperty).A < alphaFirst - 0.5f, "the poof's tint did not fade");
        Assert.True(dissolve.GetFloat(DissolveEffect.PowerProperty) < 0.2f, "the puff did not dissolve");
        // The puff still exists at this point, but its dissolving has already finished.
        Assert.False(puff.GetComponent<DissolveEffect>()!.mDissolving);
    }

    [Fact]
    public void APetsHatPictureTakesItsPlaceAboveThePetAmongThePetsSprites()
    {
        using GameRun game = HouseInPlay();
        SceneObject pet = SceneObject.Instantiate(World.instance!.prefabAnimal!);
        game.Step();

        // The hat is put on when the pet wears one.
        MeshRenderer hat = pet.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.SceneObject.Name == "HatPicture");
        hat.SceneObject.Parent!.SetActive(true);
        game.Step();
        Renderer body = pet.GetComponentsInChildren<Engine.Skeletal.SkeletonAnimation>(true).First().SceneObject.GetComponent<Renderer>()!;
        Assert.Equal(body.SortingLayerName, hat.SortingLayerName);
        // The sorting order settles what is on top only within one layer, which is why the layers
        // are compared first.
        Assert.True(hat.SortingOrder > body.SortingOrder, $"the hat draws at {hat.SortingOrder}, the pet at {body.SortingOrder}");
    }

    /// <summary>
    /// The caller owns the returned run and disposes it with using. World.inGame is set before the
    /// scene loads, and one second then passes so that the tests start from a running house.
    /// </summary>
    private static GameRun HouseInPlay()
    {
        var game = new GameRun();
        World.inGame = true;
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(1f);
        return game;
    }
}
