using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.Game.Dressup;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.Art;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The house character is the dress-up doll: it comes up in the saved form wearing the saved outfit, also after a restart.</summary>
public sealed class DollPlayTests
{
    public static TheoryData<string> Forms => [ModelBase.kModelWumbi, ModelBase.kModelWumbiM];

    [Theory]
    [MemberData(nameof(Forms))]
    public void TheHouseCharacterWearsTheSavedOutfitAndSkipsADamagedEntryAcrossARestart(string model)
    {
        bool human = model == ModelBase.kModelWumbi;

        // Hair item 1 is cloth 9 (skin "09"); the human wears dress 7 (cloth 11, with its sparkle) and
        // mask 1 (cloth 12), the mermaid top 2 (cloth 2) and mask 1; the hat entry is damaged.
        (string Category, string Value)[] outfit = human
            ? [("p001_hair", "1"), ("p001_dress", "7"), ("p001_hat", "2x"), ("p001_mask", "1")]
            : [("p001_hair", "1"), ("p001_top", "2"), ("p001_hat", "2x"), ("p001_mask", "1")];
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            Preferences.SetString("NpcState_wumbi", human ? "Human" : "Fish");
            Preferences.SetString("wirtedress_" + model, string.Concat(outfit.Select(e => "#dress_" + model + "_" + e.Category)));
            foreach ((string category, string value) in outfit)
            {
                Preferences.SetString("dress_" + model + "_" + category, value);
            }

            Preferences.Save();
        });

        for (int run = 0; run < 2; run++)
        {
            play.Game.StepSeconds(1.5f);
            SceneObject friend = World.instance!.npc!;
            Assert.Equal(model, friend.Name);
            Model doll = friend.GetComponent<Model>()!;
            string[] kept = outfit.Where(e => e.Category != "p001_hat").Select(e => e.Category).ToArray();
            Assert.Equal(kept, doll.getData().Keys);

            Assert.Equal(DollColours.Hair(9), ShownColour(friend, "hair09"));
            Assert.Equal(DollColours.Cloth("p001_mask", 12), ShownColour(friend, "cloth012_mask"));
            if (human)
            {
                Assert.Equal(DollColours.Cloth("p001_dress", 11), ShownColour(friend, "cloth011_dress1"));
                Assert.Equal(EffectSkeleton.Colour, ShownColour(World.instance!.npc!, "spark"));
            }
            else
            {
                Assert.Equal(DollColours.Cloth("p001_top", 2), ShownColour(friend, "cloth002_mbody"));
                Assert.DoesNotContain(Play.DrawnItems(friend), v => v.Item.Texture?.Name == "spark");
            }

            Assert.DoesNotContain(Play.DrawnItems(friend), v => v.Item.Texture?.Name?.Contains("_hat", StringComparison.Ordinal) == true);
            // Each doll made from the stored outfit says what it skipped, and nothing else is wrong.
            Assert.NotEmpty(play.Game.Problems);
            Assert.All(play.Game.Problems, p => Assert.Contains("'dress_" + model + "_p001_hat' = '2x'", p.Text, StringComparison.Ordinal));
            Assert.Equal("2x", Preferences.GetString("dress_" + model + "_p001_hat"));
            if (run == 0)
            {
                play.RestartHouse();
            }
        }
    }

    /// <summary>The colour at the middle of the one drawn picture called <paramref name="texture"/>, which must be on top there.</summary>
    private static Color32 ShownColour(SceneObject friend, string texture)
    {
        VisibleItem item = Assert.Single(Play.DrawnItems(friend), v => v.Item.Texture?.Name == texture);
        Vector2 middle = item.ScreenRect.Center;
        Assert.True(Play.IsOnTop(middle, friend), texture + " is covered");
        return Play.PixelAt(middle);
    }
}
