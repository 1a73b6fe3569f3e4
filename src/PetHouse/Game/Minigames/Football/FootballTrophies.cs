/*
 * Shows the football shirt from two saved values, the win count and the chosen design. Init serves
 * the house, with a base and a sprite that appear only after a win; InitInCanvas serves the popup,
 * which draws the same design on an image. Both run SetUp first, because the display methods read
 * the fields it loads. Browsing changes only activeSelection and the picture, and
 * SetTrophySelection turns that selection into the saved design.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// The football shirt: in the house it stands on its base once a game is won, numbered with the wins
/// and signed once per win; in the win popup the child browses the shirt designs and confirms one.
/// </summary>
public sealed class FootballTrophies : Behaviour, IHouseFootballTrophies
{
    public const int DefaultReward = 1;

    public SceneObject? trophyBase;
    public SpriteRenderer? shirtSprite;
    public Image? shirtImg;
    public Text? shirtNumber;
    public SignatureHolder? signatureHolder;
    public FootballTrophyData[] footballTrophyData = [];
    public int trophyLevel;
    public int activeReward;
    public int activeSelection;
    public Dictionary<string, int> countryRewards = [];

    /// <summary>
    /// Each country may appear once only: SetUp builds a dictionary from these rows, and a repeated
    /// key would make it throw.
    /// </summary>
    private static readonly (string Country, int Design)[] CountryTable =
    [
        ("ES", 11), ("GB", 2), ("IT", 13), ("DE", 12), ("FR", 7), ("BR", 8), ("RU", 9), ("AR", 14), ("LT", 15),
    ];

    /// <summary>The house's entry, once when the house game starts.</summary>
    public void Init()
    {
        SetUp();
        DisplayBase();
        DisplayTrophy();
    }

    public bool IsActive() => trophyLevel > 0;

    public void InitInCanvas()
    {
        SetUp();
        DisplayTrophyInCanvas();
    }

    public void SetUp()
    {
        countryRewards = CountryTable.ToDictionary(r => r.Country, r => r.Design);
        trophyLevel = SavedData.GetInt(SaveKeys.FootballWins, 0);
        // Both start equal, so browsing begins at the design in use and confirming without
        // browsing keeps it.
        activeReward = activeSelection = SavedData.GetInt(SaveKeys.ActiveFootballReward, DefaultReward);
    }

    /// <summary>
    /// The lookup is case-sensitive, and an unlisted country gets design 1. So does a listed one
    /// before SetUp has filled the dictionary.
    /// </summary>
    public int GetRewardIdFromCountry(string country) => countryRewards.TryGetValue(country, out int design) ? design : DefaultReward;

    // A saved index past the designs (a damaged file, a shorter list) shows the default design.
    private FootballTrophyData? Design(int index) =>
        index >= 0 && index < footballTrophyData.Length ? footballTrophyData[index]
        : footballTrophyData.Length > DefaultReward ? footballTrophyData[DefaultReward]
        : footballTrophyData.FirstOrDefault();

    public void DisplayBase()
    {
        if (trophyLevel <= 0)
        {
            trophyBase?.SetActive(false);
            return;
        }

        trophyBase?.SetActive(true);
        // Reached only with a win, so a hidden trophy doesn't widen the room.
        World.instance?.ExtendRoomWidth(Transform.Position.X);
    }

    public void DisplayTrophy()
    {
        if (trophyLevel <= 0)
        {
            shirtSprite?.SceneObject.SetActive(false);
            shirtNumber?.SceneObject.SetActive(false);
        }
        else
        {
            FootballTrophyData? design = Design(activeReward);
            if (shirtSprite is not null)
            {
                shirtSprite.SceneObject.SetActive(true);
                shirtSprite.Sprite = design?.rewardSprite;
            }

            ShowNumber();
            LayOut(design);
        }

        // Runs in both branches: with zero wins it hides every signature, and with 3 wins it shows
        // the first three.
        signatureHolder?.ActivateSignatures(trophyLevel);
    }

    public void DisplayTrophyInCanvas()
    {
        FootballTrophyData? design = Design(activeReward);
        if (shirtImg is not null)
        {
            shirtImg.Sprite = design?.rewardSprite;
        }

        ShowNumber();
        LayOut(design);
        signatureHolder?.ActivateSignatures(trophyLevel);
    }

    private void ShowNumber()
    {
        if (shirtNumber is not null)
        {
            shirtNumber.SceneObject.SetActive(true);
            shirtNumber.Value = trophyLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void LayOut(FootballTrophyData? design)
    {
        if (design is not null && signatureHolder is not null)
        {
            // The order matters: the first call copies places and colours into the signatures, the
            // second applies them to what is drawn. With no design the signatures keep their
            // present layout.
            signatureHolder.SetSignatureData(design);
            signatureHolder.InitSignatureValues();
        }
    }

    public void SelectNext()
    {
        if (footballTrophyData.Length == 0)
        {
            return;
        }

        // Wraps past the end: with 16 designs, 14 goes to 15 and 15 goes to 0.
        activeSelection = activeSelection + 1 >= footballTrophyData.Length ? 0 : activeSelection + 1;
        ShowSelection();
    }

    public void SelectPrevious()
    {
        if (footballTrophyData.Length == 0)
        {
            return;
        }

        activeSelection = activeSelection - 1 < 0 ? footballTrophyData.Length - 1 : activeSelection - 1;
        ShowSelection();
    }

    private void ShowSelection()
    {
        SoundController.Play(Sounds.ButtonClick);
        FootballTrophyData? design = Design(activeSelection);
        if (shirtImg is not null)
        {
            shirtImg.Sprite = design?.rewardSprite;
        }

        // Only the layout follows the browsed design; the number and the count of visible
        // signatures depend on wins, so they stay as they are.
        LayOut(design);
    }

    /// <summary>Confirms the design shown: it is saved, and the game leaves for the house as finished.</summary>
    public void SetTrophySelection()
    {
        activeReward = activeSelection;
        SavedData.SetInt(SaveKeys.ActiveFootballReward, activeReward);
        if (FootballController.instance is { } game)
        {
            // Set before leaving starts, since the frame sends this reason with "gameEnd" and it
            // would otherwise stay at its default, Left.
            game.backType = Frame.LeaveReason.Finished;
            game.BackToMenu();
        }
    }
}
