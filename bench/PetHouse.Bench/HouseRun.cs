using System.Globalization;
using System.Numerics;
using System.Runtime;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.Testing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData;
using SceneData.House;

namespace PetHouse.Bench;

/// <summary>
/// The house as a returning player finds it: one adult pet of every kind (19), restored by the
/// house from the save store through the pet template, in play with the UI, on a 1280x720 screen
/// unless told otherwise. Fewer pets keep the first kinds; more add copies of the kinds made from
/// the same template the way the house restores a pet, to see how the frame scales. The game talks
/// to the host's stand-in servers on a port of their own, as it does in the host, so its polls get
/// the answers (and the promoted icons) a player's game gets, whatever else listens on this machine.
/// </summary>
internal static class HouseRun
{
    public const float Frame = 1f / 60f;
    public const int Pets = 19;

    /// <summary>
    /// Seconds of play in which the house has shown every picture it shows: the last, a kind of
    /// trash, comes at four to five and a half minutes as the house's random draws fall (a ball-pit
    /// landing draws once for each ball it kicks).
    /// </summary>
    public const float SeenEverything = 420f;

    // One set of stand-ins for the bench process; every runtime it starts points at them.
    private static readonly Lazy<Servers.StandInServers> StandIns = new(() =>
    {
        Servers.StandInServers servers = Servers.StandInServers.Start(new Servers.StandInOptions { Port = 0 });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => servers.Dispose();
        return servers;
    });

    /// <summary>Writes one adult pet of each kind (up to <paramref name="pets"/>) into the store, with coins and the games unlocked.</summary>
    public static void SeedPets(int pets = Pets)
    {
        int slot = 0;
        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>())
        {
            if (kind == AnimalTypes.None || slot >= pets)
            {
                continue;
            }

            string key = kind.ToString();
            SavedData.SetInt(key, (int)AnimalLifeTypes.Adult);
            SavedData.SetString(key + "x", (-9f + slot++).ToString("0.00", CultureInfo.InvariantCulture));
            SavedData.SetString(key + "z", "0.50");
        }

        SavedData.SetInt("GamesUnlocked", 1);
        SavedData.SetInt("Coins", 500);
        SavedData.Save();
    }

    /// <summary>
    /// The house with <paramref name="pets"/> pets. Past the 19 the house holds, the copies come in
    /// groups of 19 that touch only their own group, so each group is crowded as a full house is.
    /// </summary>
    public static EngineHarness Start(int pets = Pets, int width = 1280, int height = 720)
    {
        _ = JitSettled.Value;
        return Open(pets, width, height);
    }

    private static EngineHarness Open(int pets, int width, int height)
    {
        EngineHarness game = EngineHarness.Start(new HarnessOptions
        {
            Culture = CultureInfo.InvariantCulture,
            Screen = () => new ScreenInfo { Width = width, Height = height },
            Setup = runtime =>
            {
                Host.GameHost.PointGameAt(StandIns.Value);
                Host.ContentPublishing.PublishPromotionIcons(StandIns.Value);
                GameScenes.Register(runtime);
            },
        });
        SavedData.WriteBehind = true; // as the host writes the autosaves
        SavedData.Init();
        SeedPets(pets);
        World.inGame = true;
        game.LoadScene(HouseScene.Name);

        game.Step(2, Frame);
        AddCopies(pets - Math.Min(pets, Pets));

        // Past the fade-in, the first saves, the pets' first choices and the start's promotion
        // fetches (one at once, the second a ten-second pass later), which fill the ads it holds.
        game.StepSeconds(12f, Frame);
        int held = World.instance?.animals.Count ?? 0;
        if (held != pets)
        {
            throw new InvalidOperationException($"the house holds {held} pets, not {pets}");
        }

        return game;
    }

    /// <summary>
    /// Once a process, a house of its own played ten seconds at a time until a round compiles
    /// almost no method. The first minutes of play run code the JIT has not optimised yet (and
    /// recompiles on a worker as it gets hot): a child sees that once after the launch, not in the
    /// play the step is measured for. The measured house then starts afresh, so its room is not
    /// minutes of uncleaned trash further on.
    /// </summary>
    private static readonly Lazy<bool> JitSettled = new(() =>
    {
        const int QuietRound = 10;
        const int MaxRounds = 40;
        using EngineHarness warm = Open(Pets, 1280, 720);
        for (int round = 0; round < MaxRounds; round++)
        {
            long before = JitInfo.GetCompiledMethodCount();
            warm.StepSeconds(10f, Frame);
            if (JitInfo.GetCompiledMethodCount() - before < QuietRound)
            {
                break;
            }
        }

        return true;
    });

    private static void AddCopies(int count)
    {
        World world = World.instance ?? throw new InvalidOperationException("the house did not start");
        if (count > 0)
        {
            foreach (AnimalBehaviour first in world.animals)
            {
                first.SceneObject.AddComponent<OwnGroupOnly>().group = 0;
            }
        }

        AnimalTypes[] kinds = Enum.GetValues<AnimalTypes>().Where(k => k != AnimalTypes.None).ToArray();
        for (int i = 0; i < count; i++)
        {
            AnimalTypes kind = kinds[i % kinds.Length];
            SceneObject pet = SceneObject.Instantiate(world.prefabAnimal!, world.gameParent?.Transform);

            // A group's pets start where the first pets do.
            pet.Transform.Position = new Vector3(-9f + (i % Pets), 0.2f, 0.5f);
            pet.AddComponent<Saveable>().key = kind + "Copy" + i.ToString(CultureInfo.InvariantCulture);
            pet.AddComponent<OwnGroupOnly>().group = 1 + (i / Pets);

            AnimalBehaviour behaviour = pet.GetComponent<AnimalBehaviour>()!;
            behaviour.forceInit = true;
            behaviour.initAs = kind;
            behaviour.lifeType = AnimalLifeTypes.Adult;
            behaviour.InitStart();
            World.AddNewAnimal(behaviour);
        }
    }
}

/// <summary>
/// Keeps a pet's body from touching the pets of other groups. A pet's collider is made again
/// after some rides (with a new id), so the pairs are set again whenever it changes.
/// </summary>
internal sealed class OwnGroupOnly : Behaviour
{
    // The pets of the running house; a bench process opens one house after another.
    private static readonly List<OwnGroupOnly> All = new();
    private static World? allOf;

    public int group;
    private AnimalBehaviour? pet;
    private Collider? applied;
    private int appliedId;

    protected override void Awake()
    {
        pet = GetComponent<AnimalBehaviour>();
        if (!ReferenceEquals(allOf, World.instance))
        {
            All.Clear();
            allOf = World.instance;
        }

        All.Add(this);
    }

    protected override void OnDestroy() => All.Remove(this);

    protected override void FixedUpdate()
    {
        SphereCollider? mine = pet?.myCollider;
        if (mine is null || (ReferenceEquals(mine, applied) && mine.InstanceId == appliedId))
        {
            return;
        }

        foreach (OwnGroupOnly other in All)
        {
            if (other.group != group && other.pet?.myCollider is { } theirs)
            {
                Physics.IgnoreCollision(mine, theirs, true);
            }
        }

        applied = mine;
        appliedId = mine.InstanceId;
    }
}
