using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>
/// The jumper's alternative results panel: it grows in, shows this run's coins, score and the best
/// before this run, spins its light over a collected gift, and hands back or retry to the controller.
/// </summary>
public sealed class JumperGameOverV2 : Behaviour
{
    public float smoothTime = 0.2f;
    public float scale;
    public float velocity;
    public Text? textCoins;
    public Text? textScore;
    public Text? textBestScore;
    public Transform? purpleLight;
    public float purpleLightSpeed;
    public SceneObject? giftGO;

    protected override void Awake() => Transform.LocalScale = new Vector3(scale, scale, scale);

    protected override void Start()
    {
        JumperControllerV2? game = JumperControllerV2.instance;
        int score = game?.Score ?? 0;
        int best = SavedData.GetInt(SaveKeys.JumperHighscore, 0);
        SetText(textCoins, (game?.coinsCollected ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(textScore, score.ToString(CultureInfo.InvariantCulture));
        SetText(textBestScore, "Best: " + best.ToString(CultureInfo.InvariantCulture));
        bool gift = game?.giftCollected ?? false;
        giftGO?.SetActive(gift);
        purpleLight?.SceneObject.SetActive(gift);
        if (score > best)
        {
            SavedData.SetInt(SaveKeys.JumperHighscore, score);
        }
    }

    protected override void Update()
    {
        if (IsAlive(purpleLight))
        {
            Vector3 angles = purpleLight.LocalEulerAngles;
            purpleLight.LocalEulerAngles = angles with { Z = angles.Z + (Time.DeltaTime * purpleLightSpeed) };
        }

        scale = MathX.SmoothDamp(scale, 1f, ref velocity, smoothTime, Time.DeltaTime);
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Home: the controller leaves for the house.</summary>
    [MessageHandler]
    public void Back()
    {
        if (JumperControllerV2.instance is { } game)
        {
            game.goBack = true;

            // The flag alone leads nowhere outside the controller's leaving state; its own home button enters it.
            game.Back();
        }

        Destroy(SceneObject);
    }

    /// <summary>Again: the controller leaves for a new jumper run.</summary>
    [MessageHandler]
    public void Retry()
    {
        if (JumperControllerV2.instance is { } game)
        {
            game.retry = true;
            game.Restart();
        }

        Destroy(SceneObject);
    }

    private static void SetText(Text? label, string value)
    {
        if (IsAlive(label))
        {
            label.Value = value;
        }
    }
}
