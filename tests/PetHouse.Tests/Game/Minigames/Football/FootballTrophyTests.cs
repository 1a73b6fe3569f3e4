/*
 * Builds two shirt trophies from placeholder art and checks what they show for the saved values.
 * Build writes the saves, makes one trophy with sprites for the house and one with canvas images
 * for the popup, and steps a frame; the test then calls Init or InitInCanvas to fill the shirt,
 * number and signatures. Both trophies read the same saved wins and design. Browsing works on
 * activeSelection, and the saved design changes only through SetTrophySelection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.Minigames.Football;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>The shirt trophy: what it shows for the saved wins, the designs browsed and confirmed, and the country table.</summary>
public sealed class FootballTrophyTests : IDisposable
{
    private const int Designs = 4;
    private readonly EngineHarness harness = EngineHarness.Start();
    private FootballTrophies house = null!;
    private FootballTrophies popup = null!;

    /// <summary>
    /// Field initialisers run before this body, so the harness is already started when the saved
    /// data is set up. xUnit makes a new instance for every test case, which gives each its own
    /// harness.
    /// </summary>
    public FootballTrophyTests() => SavedData.Init();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The saves are written before the scene is built, so the trophies find them from their first
    /// frame. Without a design the key is left alone, and the trophy falls back to its default,
    /// design 1.
    /// </summary>
    private void Build(int wins, int? design = null)
    {
        SavedData.SetInt(SaveKeys.FootballWins, wins);
        if (design is { } d)
        {
            SavedData.SetInt(SaveKeys.ActiveFootballReward, d);
        }

        harness.BuildScene("Trophy", _ =>
        {
            house = Trophy("House", inCanvas: false);
            popup = Trophy("Popup", inCanvas: true);
        });
        harness.Step();
    }

    private static FootballTrophies Trophy(string name, bool inCanvas)
    {
        var o = new SceneObject(name);
        FootballTrophies trophy = o.AddComponent<FootballTrophies>();
        // The test values carry their own indices: design i puts signature s at (i, s, 0) with a
        // red of 0.1 * i, so a wrong design or place shows up in the numbers.
        trophy.footballTrophyData = Enumerable.Range(0, Designs).Select(i => new FootballTrophyData
        {
            rewardSprite = PlaceholderArt.Create("design" + i, Color.White, 8, 8),
            signatureDatas = Enumerable.Range(0, 5).Select(s => new CustomSignatureData(new Vector3(i, s, 0f), new Color(0.1f * i, 0f, 0f))).ToArray(),
        }).ToArray();
        trophy.trophyBase = new SceneObject("Base", o);
        var numberObject = new SceneObject("Number", o);
        trophy.shirtNumber = numberObject.AddComponent<Text>();
        var holderObject = new SceneObject("Holder", o);
        SignatureHolder holder = holderObject.AddComponent<SignatureHolder>();
        holder.signatures = Enumerable.Range(0, 5).Select(s =>
        {
            var signature = new SceneObject("Signature" + s, holderObject);
            SignatureData data = signature.AddComponent<SignatureData>();
            // A signature is drawn by an Image in the popup and by a SpriteRenderer in the house;
            // only the matching field is filled, and the other stays null.
            if (inCanvas)
            {
                data.im = signature.AddComponent<Image>();
            }
            else
            {
                data.sp = signature.AddComponent<SpriteRenderer>();
            }

            return data;
        }).ToArray();
        trophy.signatureHolder = holder;
        if (inCanvas)
        {
            trophy.shirtImg = new SceneObject("Shirt", o).AddComponent<Image>();
        }
        else
        {
            trophy.shirtSprite = new SceneObject("Shirt", o).AddComponent<SpriteRenderer>();
        }

        return trophy;
    }

    /// <summary>
    /// Counts each signature's own active flag, so a hidden parent does not lower the number.
    /// </summary>
    private static int Shown(FootballTrophies t) => t.signatureHolder!.signatures.Count(s => s.SceneObject.ActiveSelf);

    // Wins, and what the house shows: base and shirt, number, signatures (five places).
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(12, true, 5)]
    public void TheHouseShirtShowsTheWinsAndOneSignaturePerWinUpToItsPlaces(int wins, bool shown, int signatures)
    {
        // The number and the signatures part ways beyond five wins: 12 wins print 12 on the shirt
        // but show five signatures. With no wins the whole trophy is hidden.
        Build(wins);
        house.Init();
        Assert.Equal(shown, house.IsActive());
        Assert.Equal(shown, house.trophyBase!.ActiveSelf);
        Assert.Equal(shown, house.shirtSprite!.SceneObject.ActiveSelf);
        Assert.Equal(shown, house.shirtNumber!.SceneObject.ActiveSelf);
        Assert.Equal(signatures, Shown(house));
        if (shown)
        {
            Assert.Equal(wins.ToString(System.Globalization.CultureInfo.InvariantCulture), house.shirtNumber.Value);
            Assert.Equal("design1", house.shirtSprite.Sprite!.Name);
            Assert.Equal(new Vector3(1f, 2f, 0f), house.signatureHolder!.signatures[2].Transform.LocalPosition);
            Assert.Equal(new Color(0.1f, 0f, 0f), house.signatureHolder.signatures[2].sp!.Color);
        }
    }

    [Fact]
    public void ThePopupLaysTheSignaturesOutInCanvasUnitsAndBrowsingWrapsBothWays()
    {
        Build(2, design: Designs - 1);
        popup.InitInCanvas();
        Assert.Equal($"design{Designs - 1}", popup.shirtImg!.Sprite!.Name);
        Assert.Equal(new Vector3(Designs - 1, 1f, 0f) * SignatureData.CanvasUnits, popup.signatureHolder!.signatures[1].Transform.LocalPosition);

        // From the last design, 3, the next is 0; two steps back then go 0 to 3 to 2. The wins are
        // untouched by this, so the number and the two signatures stay.
        popup.SelectNext();
        Assert.Equal((0, "design0"), (popup.activeSelection, popup.shirtImg.Sprite!.Name));
        Assert.Equal(Vector3.Zero, popup.signatureHolder.signatures[0].Transform.LocalPosition);
        popup.SelectPrevious();
        popup.SelectPrevious();
        Assert.Equal(Designs - 2, popup.activeSelection);
        Assert.Equal(("2", 2), (popup.shirtNumber!.Value, Shown(popup)));

        // Browsing alone keeps the saved design; only the confirm saves it.
        Assert.Equal(Designs - 1, SavedData.GetInt(SaveKeys.ActiveFootballReward, 1));
        popup.SetTrophySelection();
        Assert.Equal(Designs - 2, SavedData.GetInt(SaveKeys.ActiveFootballReward, 1));
    }

    /// <summary>
    /// Design 99 lies outside the four that exist, and the trophy falls back to design 1 instead of
    /// indexing past the end.
    /// </summary>
    [Fact]
    public void ADamagedSavedDesignShowsTheDefaultOne()
    {
        Build(1, design: 99);
        house.Init();
        Assert.Equal("design1", house.shirtSprite!.Sprite!.Name);
    }

    /// <summary>
    /// The lookup gives the table's number as it is: 7 and 15 come back although this trophy has
    /// only four designs. An empty country is treated like one that is not listed.
    /// </summary>
    [Theory]
    [InlineData("FR", 7)]
    [InlineData("GB", 2)]
    [InlineData("LT", 15)]
    [InlineData("US", 1)]
    [InlineData("", 1)]
    public void TheCountryTableGivesItsDesignAndOneForAnyOther(string country, int design)
    {
        Build(0);
        house.SetUp();
        Assert.Equal(design, house.GetRewardIdFromCountry(country));
    }

    /// <summary>
    /// PopulateRewards copies the places and colours from the scene into the design, and
    /// LoadRewards goes the other way. The place is reset to zero in between, so the final check
    /// passes only if the load really wrote it back.
    /// </summary>
    [Fact]
    public void AuthoringTakesTheSignaturesPlacesIntoTheDesignAndLoadsThemBack()
    {
        Build(0);
        SignatureHolder holder = house.signatureHolder!;
        holder.trophyData = new FootballTrophyData();
        holder.signatures[3].Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0f);
        holder.signatures[3].sp!.Color = Color.Red;
        holder.PopulateRewards();
        Assert.Equal(5, holder.trophyData.signatureDatas.Length);
        Assert.Equal((new Vector3(0.5f, -0.25f, 0f), Color.Red), (holder.trophyData.signatureDatas[3].localPos, holder.trophyData.signatureDatas[3].signatureColor));

        holder.signatures[3].Transform.LocalPosition = Vector3.Zero;
        holder.LoadRewards();
        Assert.Equal(new Vector3(0.5f, -0.25f, 0f), holder.signatures[3].Transform.LocalPosition);
    }
}
