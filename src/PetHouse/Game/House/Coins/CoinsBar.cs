using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;
using Quoxabee;

namespace PetHouse.Game.House.Coins;

/// <summary>
/// The coin counter on screen; its total mirrors the saved "Coins". Earnings fly to the bar and
/// are counted and saved when they arrive; spending is counted at once.
/// </summary>
public class CoinsBar : Behaviour
{
    public const float FlightTime = 0.5f;
    public static readonly Vector3 EndOffset = new(-7f, 0f, 0f);

    public int value;
    public Text? text;
    public SceneObject? Tip;
    public Button? addCoinsButton;
    public string saveDate = SaveKeys.LastSaveDate;
    public string saveDoubleReward = "WatctVideoDoubleReward";
    public int DoubleRewardTimes = 3;
    public List<Coin> coins = [];
    public Vector3 endPoint;

    /// <summary>Today's local date as the bar stores it: year/month/day without leading zeros.</summary>
    public static string Today()
    {
        DateTime now = Clock.Now;
        return now.Year.ToString(CultureInfo.InvariantCulture) + "/" + now.Month.ToString(CultureInfo.InvariantCulture)
            + "/" + now.Day.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        string today = Today();
        if (SavedData.GetString(saveDate, "0/0/0") != today)
        {
            SavedData.SetString(saveDate, today);
            SavedData.SetInt(saveDoubleReward, 0);
        }

        if (Tip is not null)
        {
            Tip.SetActive(IsDoubleReward());
            Vector3 baseScale = Tip.Transform.LocalScale;
            Tip.Transform.TweenLocalScale(baseScale * 1.1f, 0.2f).SetEase(Ease.InBounce).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Sets the total and its text, as a scene controller does at start.</summary>
    public void SetValue(int coins)
    {
        value = coins;
        ShowValue();
    }

    public virtual void AddCoins(int amount, Vector3 worldPoint)
    {
        // In the house the coins fly over its UI; in a mini-game or the dress-up scene over its canvas.
        SceneObject? template;
        SceneObject? parent;
        if (World.instance is { } world)
        {
            template = world.prefabUICoin;
            parent = World.uiContainer;
        }
        else if (HouseNeighbours.minigame is { } game)
        {
            template = game.FlyingCoinTemplate;
            parent = game.CoinCanvas;
        }
        else if (HouseNeighbours.dressUp is { } dressUp)
        {
            template = dressUp.FlyingCoinTemplate;
            parent = dressUp.CoinCanvas;
        }
        else
        {
            return;
        }

        Camera? camera = Camera.Main;
        Vector3 screen = camera is not null ? camera.WorldToScreenPoint(worldPoint) : worldPoint;
        SceneObject coinObject = template is not null
            ? SceneObject.Instantiate(template, parent?.Transform)
            : new SceneObject("Coin", parent);
        coinObject.Transform.Position = screen;
        coinObject.Transform.LocalScale = Vector3.One;
        Coin coin = coinObject.GetComponent<Coin>() ?? coinObject.AddComponent<Coin>();
        coin.origin = coinObject.Transform.Position;
        coin.amount = amount;
        coin.time = Time.Elapsed;
        coins.Add(coin);
    }

    /// <summary>Five coins of a fifth each, one after another; the remainder of the division is not paid.</summary>
    public void AddCoin(int amount, Vector3 worldPoint)
    {
        int each = amount / 5;
        for (int i = 1; i <= 5; i++)
        {
            Invoke(() => AddCoins(each, worldPoint), 0.07f * i);
        }
    }

    public void AddCoinsWithDelay(float delay, int count, Vector3 worldPoint) =>
        Invoke(() => AddCoins(count, worldPoint), delay);

    public virtual void RemoveCoins(int amount)
    {
        value -= amount;
        ShowValue();
        SavedData.SetInt(SaveKeys.Coins, value);
    }

    /// <summary>The bar's colour flash and scale pulse (scene data).</summary>
    public LerpColor? lerpColor;
    public PetHouse.Game.Infrastructure.Motion.LerpScale? lerpScale;

    public void CoinsNotEnough()
    {
        lerpColor ??= GetComponent<LerpColor>();
        lerpScale ??= GetComponent<PetHouse.Game.Infrastructure.Motion.LerpScale>();
        if (IsAlive(lerpColor))
        {
            lerpColor.StartLerp();
        }

        if (IsAlive(lerpScale))
        {
            lerpScale.StartLerp();
        }
    }

    // The coins window asks every frame; the count is logged when it changes, not each time.
    private int? loggedDoubleRewardCount;

    public bool IsDoubleReward()
    {
        int count = SavedData.GetInt(saveDoubleReward, 0);
        if (loggedDoubleRewardCount != count)
        {
            loggedDoubleRewardCount = count;
            Log.Error("Today DoubleRwardTime : " + count.ToString(CultureInfo.InvariantCulture) + "---------");
        }

        return count < DoubleRewardTimes;
    }

    public void AddDoubleRewardTimes()
    {
        int count = Math.Min(SavedData.GetInt(saveDoubleReward, 0) + 1, DoubleRewardTimes);
        SavedData.SetInt(saveDoubleReward, count);
        if (count >= DoubleRewardTimes)
        {
            Tip?.SetActive(false);
        }
    }

    public void SetActiveRetTip(bool active) => Tip?.SetActive(active);

    /// <summary>The coins on their way to the bar, earned but not yet counted.</summary>
    public int CoinsInFlight => coins.Sum(c => c is null ? 0 : c.amount);

    protected override void Update()
    {
        endPoint = Transform.Position + EndOffset;
        float now = Time.Elapsed;
        for (int i = 0; i < coins.Count; i++)
        {
            Coin coin = coins[i];
            if (coin == null)
            {
                coins.RemoveAt(i--);
                continue;
            }

            float t = now - coin.time;
            coin.Transform.Position = Vector3.Lerp(coin.origin, endPoint, MathF.Min(1f, 2f * t));
            if (t >= FlightTime)
            {
                Arrive(coin);
                coins.RemoveAt(i--);
            }
        }
    }

    // Coins still on their way when the scene goes or the app stops are paid, not dropped.
    protected override void OnDestroy() => PayCoinsInFlight();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PayCoinsInFlight();
        }
    }

    protected override void OnApplicationQuit() => PayCoinsInFlight();

    public void PayCoinsInFlight()
    {
        if (coins.Count == 0)
        {
            return;
        }

        foreach (Coin coin in coins)
        {
            if (coin is not null)
            {
                value += coin.amount;
                if (coin)
                {
                    Destroy(coin.SceneObject);
                }
            }
        }

        coins.Clear();
        ShowValue();
        SavedData.SetInt(SaveKeys.Coins, value);
    }

    private void Arrive(Coin coin)
    {
        value += coin.amount;
        ShowValue();
        SoundController.Play(Sounds.EarnCoin);
        SavedData.SetInt(SaveKeys.Coins, value);
        if (World.instance is { } world)
        {
            world.CheckForItemsToBuy();
            world.shopController?.RefreshShop();
        }

        HouseNeighbours.postcard?.InitHats();
        Destroy(coin.SceneObject);
    }

    private void ShowValue()
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
