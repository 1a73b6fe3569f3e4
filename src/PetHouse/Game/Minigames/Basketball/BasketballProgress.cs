/*
 * Shows how far the run is from the next trophy. InitTrophy reads the saved trophy count, places
 * the trophy picture at the bar's end and builds the dividers. MoveToNewPos then starts a
 * one-segment slide that Update carries out and MoveComplete ends. trophyLevel is read only in
 * InitTrophy, so the segment width holds steady until Restart, even if a trophy is saved
 * meanwhile.
 */
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>
/// The bar to the next trophy: one segment per level up to the trophy's level, and a pet marker
/// that moves a segment for each cleared level. Hidden once every trophy is won.
/// </summary>
public class BasketballProgress : Behaviour
{
    public const float progressBarWidth = 977f;
    public const float defaultTrophyHeight = 83f;

    public Transform? stepPlaceholder;
    public SceneObject? step;
    public Engine.Rendering.Sprite?[] trophies = [];
    public Image? animalImage;
    public Image? trophyImage;
    public ProgresState state;
    /// <summary>
    /// False once no trophy picture is left; the controller reads it after InitTrophy to choose
    /// endless mode.
    /// </summary>
    public bool isActive;
    public Vector3 animalInitialPos;
    public Vector3 trophyInitialPos;
    public Vector3 animalStartPos;
    public Vector3 animalEndPos;
    public Vector3 trophyEndPos;
    public float moveTimer;
    public float moveTime = 1f;
    /// <summary>
    /// Count of trophies won, used as the index of the next one in both trophies and the
    /// controller's trophieLevels.
    /// </summary>
    public int trophyLevel;

    // Recorded at creation, before the controller's first frame moves the trophy image.
    protected override void Awake()
    {
        if (animalImage is not null)
        {
            animalInitialPos = animalImage.Transform.LocalPosition;
        }

        if (trophyImage is not null)
        {
            trophyInitialPos = trophyImage.Transform.LocalPosition;
        }
    }

    /// <summary>
    /// Sets the bar up from saved data. The trophy picture must be at its initial position when
    /// this runs, because it is moved relative to where it stands.
    /// </summary>
    public void InitTrophy()
    {
        trophyLevel = SavedData.GetInt(SaveKeys.TrophyLevel, 0);
        if (trophyLevel >= trophies.Length)
        {
            trophyImage?.SceneObject.SetActive(false);
            SceneObject.SetActive(false);
            isActive = false;
            return;
        }

        isActive = true;
        int[] levels = TrophyLevels();
        // With nothing left to win among the levels, the picture and dividers stay as they are. An
        // empty level list also ends here, as TrueForAll is true for it.
        if (Array.TrueForAll(levels, l => SavedData.GetInt(SaveKeys.TrophyOwned(l), 0) == 1))
        {
            return;
        }

        if (trophyImage is not null)
        {
            trophyEndPos = trophyImage.Transform.LocalPosition + new Vector3(progressBarWidth, 0f, 0f);
            trophyImage.Transform.LocalPosition = trophyEndPos;
        }

        SetTrophyImage(trophies[trophyLevel]);
        InitSteps();
    }

    private static int[] TrophyLevels() => BasketballGameController.instance?.trophieLevels ?? [];

    /// <summary>The level index of the next trophy, at least 1 so the bar always has a segment.</summary>
    public int Segments()
    {
        int[] levels = TrophyLevels();
        return trophyLevel >= 0 && trophyLevel < levels.Length ? Math.Max(1, levels[trophyLevel]) : 1;
    }

    public void SetTrophyImage(Engine.Rendering.Sprite? sprite)
    {
        if (trophyImage is null || sprite is null)
        {
            return;
        }

        float h = sprite.Rect.Height;
        trophyImage.Sprite = sprite;
        trophyImage.SetNativeSize();
        trophyImage.Transform.LocalScale = Vector3.One;
        if (h > 0f)
        {
            // Scales the picture to a height of 83, then enlarges it by 0.2 of its native size. A
            // sprite 166 high gets 0.5 + 0.2 = 0.7 and shows about 116 high.
            float s = defaultTrophyHeight / h;
            trophyImage.Transform.LocalScale = new Vector3(s + 0.2f, s + 0.2f, s);
        }
    }

    public void InitSteps()
    {
        if (stepPlaceholder is null || step is null)
        {
            return;
        }

        // ToList takes a copy, so destroying children can't disturb the loop.
        foreach (Transform child in stepPlaceholder.Children.ToList())
        {
            Destroy(child.SceneObject);
        }

        int n = Segments();
        // Dividers stand between segments, so there is one fewer than n. For n = 4 they sit at
        // 244.25, 488.5 and 732.75, plus the step's own x.
        for (int i = 1; i < n; i++)
        {
            SceneObject made = SceneObject.Instantiate(step, stepPlaceholder);
            made.SetActive(true);
            Vector3 p = made.Transform.LocalPosition;
            made.Transform.LocalPosition = p with { X = (progressBarWidth / n * i) + p.X };
        }
    }

    public void MoveToNewPos()
    {
        if (!isActive || animalImage is null)
        {
            return;
        }

        animalStartPos = animalImage.Transform.LocalPosition;
        // A trophy at level 5 gives steps of 977 / 5 = 195.4, so five cleared levels bring the
        // marker to the trophy.
        animalEndPos = animalStartPos + new Vector3(progressBarWidth / Segments(), 0f, 0f);
        moveTimer = 0f;
        state = ProgresState.Moving;
    }

    public void MoveComplete()
    {
        moveTimer = 0f;
        state = ProgresState.InPlace;
    }

    protected override void Update()
    {
        if (state != ProgresState.Moving || animalImage is null)
        {
            return;
        }

        moveTimer += Time.DeltaTime;
        // The clamp makes a late frame land exactly on the end: a timer of 1.02 counts as 1.
        animalImage.Transform.LocalPosition = Vector3.Lerp(animalStartPos, animalEndPos, Math.Clamp(moveTimer, 0f, 1f));
        if (moveTimer >= moveTime)
        {
            MoveComplete();
        }
    }

    public void Restart()
    {
        if (animalImage is not null)
        {
            animalImage.Transform.LocalPosition = animalInitialPos;
        }

        // The picture goes back first; otherwise InitTrophy would push it another 977 to the
        // right.
        if (trophyImage is not null)
        {
            trophyImage.Transform.LocalPosition = trophyInitialPos;
        }

        InitTrophy();
    }
}
