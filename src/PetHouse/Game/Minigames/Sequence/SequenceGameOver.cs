/*
 * Fills the popup once in Start from the running SequenceController, falling back to zeros and no
 * gift when there is none. Update then eases the popup to full size and turns the light, until
 * Back or Retry passes the child's choice to the controller and destroys the popup.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.Infrastructure.Audio;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.Minigames.Sequence;

/// <summary>The game-over popup: coins, score and the best score before this game; a new best is saved after it is shown.</summary>
public sealed class SequenceGameOver : Behaviour
{
    public float smoothTime = 0.2f;
    public Vector3 scale = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Carried from frame to frame by SmoothDamp; resetting it midway would make the growth jerk.
    /// </summary>
    public Vector3 velocity;
    public Text? textCoins;
    public Text? textScore;
    public Text? textBestScore;
    public Transform? purpleLight;
    public float purpleLightSpeed = 30f;
    public SceneObject? giftGO;

    protected override void Awake() => Transform.LocalScale = scale;

    protected override void Start()
    {
        SequenceController? game = SequenceController.instance;
        int score = game?.score ?? 0;
        // Read before the save below, so the label shows the best score to beat even when this
        // game has just passed it.
        int best = SavedData.GetInt(SaveKeys.SequenceHighscore, 0);
        if (IsAlive(textCoins))
        {
            textCoins.Value = (game?.coinsCollected ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (IsAlive(textScore))
        {
            textScore.Value = score.ToString("0", CultureInfo.InvariantCulture);
        }

        if (IsAlive(textBestScore))
        {
            textBestScore.Value = "Best: " + best.ToString(CultureInfo.InvariantCulture);
        }

        bool gift = game?.giftCollected ?? false;
        giftGO?.SetActive(gift);
        purpleLight?.SceneObject.SetActive(gift);
        if (best < score)
        {
            SavedData.SetInt(SaveKeys.SequenceHighscore, score);
            SavedData.Save();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsAlive(purpleLight))
        {
            // The speed is in degrees per second and is converted to radians; 30 gives a full turn
            // in 12 seconds.
            purpleLight.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, purpleLightSpeed * dt * MathF.PI / 180f);
        }

        Transform.LocalScale = MathX.SmoothDamp(Transform.LocalScale, Vector3.One, ref velocity, smoothTime, dt);
    }

    public void Back()
    {
        if (SequenceController.instance is { } game)
        {
            game.AskToLeave();
        }

        Destroy(SceneObject);
    }

    public void Retry()
    {
        if (SequenceController.instance is { } game)
        {
            SoundController.Play(Sounds.ButtonClick);
            // The controller's next Step sees the flag and starts leaving; its state is GameOver
            // by then, so the reason is Finished.
            game.retry = true;
        }

        Destroy(SceneObject);
    }
}
