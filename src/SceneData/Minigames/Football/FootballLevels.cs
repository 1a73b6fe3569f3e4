/*
 * Holds the table of football levels and turns its rows into scene templates. Register must run
 * before Load or LoadLateRunner: it gives PackedResources a factory for each level path and one
 * for the late runner, and the loaders ask for those same paths. A level's factory calls Template,
 * which creates the teammates, links their runners, then adds the goal, gnomes, barriers and ball
 * under one root. The row's array order matters, since the first teammate starts with the ball and
 * runner links are indexes. GnomeObject builds both the gnomes of a level and the late runner.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.Tweening;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Football;
using SceneData.Art;

namespace SceneData.Minigames.Football;

/// <summary>
/// The football levels, kept as packed templates under "Generated": a line of teammates from left to
/// right, the goal at its end, and the gnomes and barriers in the way. Passes between neighbours are
/// always clear of barriers; a pass that skips a teammate may not be.
/// </summary>
public static class FootballLevels
{
    public const string Folder = "Generated";
    public const string BallName = "Ball";
    public const string GoalName = "Goal";
    public const string TeammateName = "Teammate";
    public const string EnemiesName = "Enemies";
    public const string GnomeName = "Gnome";
    public const string LateRunnerName = "LateRunner";

    /// <summary>
    /// Applied to the skeleton child alone, so the tap box and the ball zone keep their sizes when
    /// this changes.
    /// </summary>
    public const float TeammateScale = 1.1f;
    public const float GnomeScale = 1.25f;
    /// <summary>
    /// The ball's trigger begins to touch a teammate's zone when their centres are 0.9 + 0.4 = 1.3
    /// apart.
    /// </summary>
    public const float ZoneRadius = 0.9f;
    /// <summary>
    /// Sets the ball's trigger and, doubled, the size of its picture, so the two stay equal.
    /// </summary>
    public const float BallRadius = 0.4f;

    /// <summary>
    /// The number of rows here decides how many templates Register and Load deal with; a new level
    /// needs only a new row in Build.
    /// </summary>
    public static readonly IReadOnlyList<Level> All = Build();

    /// <summary>The template path of level <paramref name="index"/>.</summary>
    public static string PathOf(int index) => Folder + "/" + NameOf(index);

    /// <summary>
    /// Serves as both the last part of the path and the root object's name. Index 0 gives "Level
    /// 01" and index 15 gives "Level 16"; the padding keeps names in play order when sorted as
    /// text.
    /// </summary>
    public static string NameOf(int index) => "Level " + (index + 1).ToString("00", CultureInfo.InvariantCulture);

    public static void Register()
    {
        for (int i = 0; i < All.Count; i++)
        {
            // The factory captures this copy. A for loop has a single variable, so a factory
            // capturing i would see its final value, All.Count, and index past the end of the
            // table.
            int index = i;
            PackedResources.Register(PathOf(index), () => Template(index));
        }

        // The path becomes "GeneratedRunners/LateRunner", a folder apart from the one the levels
        // are in.
        PackedResources.Register(Folder + "Runners/" + LateRunnerName, static () => LateRunner());
    }

    /// <summary>The templates in play order.</summary>
    public static List<SceneObject> Load() => Enumerable.Range(0, All.Count).Select(i => PackedResources.Load<SceneObject>(PathOf(i))!).ToList();

    /// <summary>
    /// The ! only quiets the compiler: if the lookup finds nothing, the null goes on to the caller.
    /// </summary>
    public static SceneObject LoadLateRunner() => PackedResources.Load<SceneObject>(Folder + "Runners/" + LateRunnerName)!;

    /// <summary>
    /// A teammate's place and its optional runner. A negative RunnerDelay means no runner, and then
    /// RunnerSpeed and AlsoRunner are not read. AlsoRunner is the index of another teammate in the
    /// same level, or -1 for none.
    /// </summary>
    public sealed record Mate(float X, float Y, float RunnerDelay = -1f, float RunnerSpeed = 0f, int AlsoRunner = -1);

    /// <summary>
    /// Speed feeds both the speed and the verticalSpeed of the Enemy.
    /// </summary>
    public sealed record Gnome(FootballEnemyType Kind, float X, float Y, float Speed = 5f, float Amplitude = 3f, float Frequency = 0.5f);

    public enum BarrierKind
    {
        Fence = 0,
        Moving = 1,
        Turning = 2,
    }

    /// <summary>
    /// X and Y are the barrier's centre, and sizes are in scene units. Speed and Travel are read
    /// for Moving barriers alone.
    /// </summary>
    public sealed record Barrier(BarrierKind Kind, float X, float Y, float Width = 1.2f, float Height = 3f, float Speed = 2f, float Travel = 4f);

    /// <summary>
    /// Mates needs at least one entry, as Template takes the first for the starting player and for
    /// the ball's position.
    /// </summary>
    public sealed record Level(Mate[] Mates, Vector2 Goal, Gnome[] Gnomes, Barrier[] Barriers);

    private static IReadOnlyList<Level> Build()
    {
        // A short name for the gnomes in the table whose kind is None.
        var g = FootballEnemyType.None;
        // In the ninth row, new(-2f, 0f, 1f, 4f) is a teammate at (-2, 0) with a runner after a
        // delay of 1 at speed 4. In the twelfth, new(-2f, 1f, 0.5f, 0f, 3) has delay 0.5, speed 0,
        // and passes a runner on to teammate 3, the one at (14, 0).
        return
        [
            new([new(-10f, -3f), new(-2f, 0f), new(6f, -4f)], new(15f, -1f), [], []),
            new([new(-10f, -3f), new(-2f, 1f), new(6f, -4f), new(13f, 0f)], new(22f, -2f), [], [new(BarrierKind.Fence, -2f, -3.5f, 1.2f, 2.4f)]),
            new([new(-10f, -4f), new(-3f, 1f), new(5f, -4f), new(12f, 1f)], new(21f, -2f), [new(g, 1f, -5f)], [new(BarrierKind.Fence, 8.5f, 2f, 1.2f, 3f)]),
            new([new(-10f, -2f), new(-2f, -2f), new(7f, -2f), new(15f, 1f)], new(24f, -2f), [new(FootballEnemyType.Vertical, 2.5f, -7f, 3f)], []),
            new([new(-10f, -3f), new(-2f, 1f), new(7f, -3f), new(15f, 0f)], new(24f, -3f), [], [new(BarrierKind.Moving, 2.5f, -5f, 1f, 3f, 2.5f, 5f)]),
            new([new(-10f, -2f), new(-2f, -4f), new(7f, 0f), new(15f, -4f)], new(24f, -1f), [new(g, 11f, 0.5f)], [new(BarrierKind.Turning, 3f, -2f, 0.6f, 4f)]),
            new([new(-10f, -3f), new(-1f, 1f), new(8f, -4f), new(16f, 0f)], new(25f, -2f), [new(FootballEnemyType.Sine, 30f, -1f, 3f, 3f)], []),
            new([new(-10f, -3f), new(-2f, 0f), new(6f, -4f), new(14f, 0f), new(21f, -3f)], new(30f, -1f), [new(FootballEnemyType.Follower, 18f, 4f)], [new(BarrierKind.Fence, 10f, 1.5f, 1.2f, 3f)]),
            new([new(-10f, -2f), new(-2f, 0f, 1f, 4f), new(6f, -4f), new(14f, 0f)], new(23f, -2f), [], [new(BarrierKind.Moving, 10f, -6f, 1f, 3f, 2f, 6f)]),
            new([new(-10f, -3f), new(-2f, 1f), new(7f, -4f), new(15f, 1f), new(22f, -3f)], new(31f, -1f), [new(FootballEnemyType.Vertical, 11f, -7f, 2.5f), new(g, 18f, 1.5f)], [new(BarrierKind.Turning, 26f, 2.5f, 0.6f, 3.6f)]),
            new([new(-10f, -1f), new(-2f, -4f), new(6f, 0f), new(14f, -4f), new(22f, 0f)], new(31f, -2f), [new(FootballEnemyType.Sine, 26f, -2f, 3f, 2.5f, 0.7f)], [new(BarrierKind.Fence, 2f, 1.5f, 1.2f, 3f), new(BarrierKind.Fence, 18f, 1.5f, 1.2f, 3f)]),
            new([new(-10f, -3f), new(-2f, 1f, 0.5f, 0f, 3), new(6f, -4f), new(14f, 0f), new(22f, -3f)], new(31f, -1f), [new(FootballEnemyType.Follower, 26f, 3.5f)], []),
            new([new(-10f, -2f), new(-2f, -2f), new(6f, 1f), new(14f, -3f), new(22f, 1f)], new(31f, -2f), [new(FootballEnemyType.Vertical, 2f, -7f, 3.5f), new(FootballEnemyType.Vertical, 18f, -8f, 3f)], [new(BarrierKind.Moving, 10f, -7f, 1f, 2.6f, 3f, 5f)]),
            new([new(-10f, -3f), new(-2f, 0f), new(6f, -4f), new(14f, 0f), new(22f, -4f), new(29f, 0f)], new(38f, -2f), [new(FootballEnemyType.Sine, 34f, -1f, 3.5f, 3f), new(g, 18f, 0.5f)], [new(BarrierKind.Turning, 10f, -2f, 0.6f, 4f)]),
            new([new(-10f, -2f), new(-2f, 1f, 1.5f, 5f), new(6f, -3f), new(14f, 1f), new(22f, -3f), new(30f, 0f)], new(39f, -2f), [new(FootballEnemyType.Follower, 35f, 4f)], [new(BarrierKind.Fence, 18f, -4.5f, 1.2f, 2.4f)]),
            new([new(-10f, -3f), new(-2f, 1f), new(6f, -4f), new(14f, 1f), new(22f, -4f), new(30f, 1f)], new(39f, -2f), [new(FootballEnemyType.Vertical, 2f, -7f, 3f), new(FootballEnemyType.Sine, 40f, -2f, 3f, 2.5f), new(g, 26f, 1.5f)], [new(BarrierKind.Moving, 18f, -7f, 1f, 2.6f, 2.5f, 6f)]),
        ];
    }

    private static SceneObject Template(int index)
    {
        Level level = All[index];
        SceneObject root = SceneObject.CreateDetached(NameOf(index));
        root.Tag = FootballLevel.LevelTag;
        FootballLevel data = root.AddComponent<FootballLevel>();
        var players = new SceneObject(FootballLevel.PlayersName, root);
        // The whole array is built before the runners are set, because AlsoRunner may point
        // forward to a teammate later in the row.
        var mates = level.Mates.Select((m, i) => Teammate(players, i, m)).ToArray();
        for (int i = 0; i < level.Mates.Length; i++)
        {
            Mate m = level.Mates[i];
            // Zero counts as a runner with no delay; only the default of -1, or another negative,
            // means none.
            if (m.RunnerDelay >= 0f)
            {
                mates[i].hasEnemy = true;
                mates[i].enemyDelay = m.RunnerDelay;
                mates[i].enemySpeed = m.RunnerSpeed;
                // An index outside the row is ignored, and the teammate still keeps its own
                // runner.
                if (m.AlsoRunner >= 0 && m.AlsoRunner < mates.Length)
                {
                    mates[i].nextPlayerWithEnemy = mates[m.AlsoRunner];
                    mates[m.AlsoRunner].hasEnemy = true;
                    // The second runner comes 0.6 later than the first: in the twelfth level, 0.5
                    // + 0.6 = 1.1. The loop goes in index order, so a later teammate with a
                    // RunnerDelay of its own would overwrite this.
                    mates[m.AlsoRunner].enemyDelay = m.RunnerDelay + 0.6f;
                }
            }
        }

        data.player = mates[0];
        GoalObject(root, level.Goal);
        // The tagged holder is made even when the level has no gnomes.
        var enemies = new SceneObject(EnemiesName, root) { Tag = FootballLevel.EnemyHolderTag };
        for (int i = 0; i < level.Gnomes.Length; i++)
        {
            Gnome row = level.Gnomes[i];
            Enemy gnome = GnomeObject(enemies, GnomeName + i.ToString(CultureInfo.InvariantCulture), new Vector2(row.X, row.Y));
            gnome.type = row.Kind;
            gnome.speed = row.Speed;
            gnome.verticalSpeed = row.Speed;
            gnome.amplitude = row.Amplitude;
            gnome.frequency = row.Frequency;
        }

        for (int i = 0; i < level.Barriers.Length; i++)
        {
            BarrierObject(root, i, level.Barriers[i]);
        }

        // The ball starts exactly where the first teammate stands, matching data.player above.
        BallObject(root, level.Mates[0]);
        return root;
    }

    private static SceneObject Child(string name, SceneObject parent, Vector3 local) => MinigameUi.Child(name, parent, local);

    private static SpriteRenderer Art(SceneObject owner, Sprite sprite, Vector2 size, string sorting, int order = 0) =>
        MinigameUi.Stretched(owner, sprite, size, sorting, order);

    private static Player Teammate(SceneObject players, int index, Mate m)
    {
        SceneObject mate = Child(TeammateName + index.ToString(CultureInfo.InvariantCulture), players, new Vector3(m.X, m.Y, Player.PitchDepth));
        BoxCollider2D tap = mate.AddComponent<BoxCollider2D>();
        // With the offset of 1 the tap box reaches from 0.5 below the teammate's position to 2.5
        // above it, so it covers the figure and not just its feet.
        tap.Size = new Vector2(2.6f, 3f);
        tap.Offset = new Vector2(0f, 1f);
        // The zone is a child with its own tag and trigger, which keeps it distinct from the tap
        // box on the teammate itself.
        SceneObject zone = Child("Zone", mate, Vector3.Zero);
        zone.Tag = Player.BallZoneTag;
        CircleCollider2D zoneCollider = zone.AddComponent<CircleCollider2D>();
        zoneCollider.Radius = ZoneRadius;
        zoneCollider.IsTrigger = true;

        var skeletonObject = new SceneObject("Skeleton", mate);
        skeletonObject.Transform.LocalPosition = new Vector3(-0.2f, -0.3f, 0f);
        skeletonObject.Transform.LocalScale = new Vector3(TeammateScale, TeammateScale, 1f);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = PetSkeleton.CreateAsset();
        skeleton.InitialSkinName = nameof(AnimalTypes.cat);
        skeleton.AnimationName = PetSkeleton.AnimationNameOf("Idle");
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        // Worked out once from the row's Y; moving the teammate later does not update it here.
        skeleton.SortingOrder = AnimalSorter.OrderForY(m.Y);

        AnimalAnimationsList list = mate.AddComponent<AnimalAnimationsList>();
        list.skeletonAnimation = skeleton;
        // Fills the list by reflection: a public AnimationReferenceAsset field whose name ends in
        // "Ref" gets the animation named by the rest of it. New fields of that form are picked up
        // without a change here, while renaming one changes the animation it asks for.
        foreach (System.Reflection.FieldInfo field in typeof(AnimalAnimationsList).GetFields())
        {
            if (field.FieldType == typeof(AnimationReferenceAsset) && field.Name.EndsWith("Ref", StringComparison.Ordinal))
            {
                // The range ..^3 drops the three letters of "Ref" before the name is looked up.
                field.SetValue(list, new AnimationReferenceAsset(PetSkeleton.AnimationNameOf(field.Name[..^3])));
            }
        }

        SceneObject shadow = Child("Shadow", mate, new Vector3(0f, -0.3f, 0.1f));
        Art(shadow, FootballArt.Shadow(), new Vector2(2f, 0.6f), SceneNames.FloorSorting, 2);
        Player player = mate.AddComponent<Player>();
        player.animationsList = list;
        return player;
    }

    private static void GoalObject(SceneObject root, Vector2 at)
    {
        SceneObject goalObject = Child(GoalName, root, new Vector3(at, Player.PitchDepth));
        BoxCollider2D tap = goalObject.AddComponent<BoxCollider2D>();
        tap.Size = new Vector2(3f, 6.4f);
        SceneObject art = Child("Art", goalObject, new Vector3(0.4f, 0f, 0f));
        // The size matches the sprite's 200 by 560 pixels at 100 a unit. Order 120 is above the
        // ball's 100 in the same sorting layer, so the net is drawn over a ball that goes in.
        Art(art, FootballArt.Goal(), new Vector2(2f, 5.6f), SceneNames.PetsSorting, 120);
        Goal goal = goalObject.AddComponent<Goal>();
        // The two markers lean to the right going up, as the drawn near post does, and span 4.4
        // units, less than the picture's 5.6.
        goal.minBotPos = Child("Bottom", goalObject, new Vector3(-0.2f, -2.2f, 0f)).Transform;
        goal.maxTopPos = Child("Top", goalObject, new Vector3(0.6f, 2.2f, 0f)).Transform;
    }

    private static void BallObject(SceneObject root, Mate first)
    {
        SceneObject ballObject = Child(BallName, root, new Vector3(first.X, first.Y, Player.PitchDepth));
        ballObject.Tag = Ball.BallTag;
        CircleCollider2D trigger = ballObject.AddComponent<CircleCollider2D>();
        trigger.Radius = BallRadius;
        trigger.IsTrigger = true;
        Ball ball = ballObject.AddComponent<Ball>();
        ball.circleCollider = trigger;

        SceneObject shadow = Child("Shadow", ballObject, new Vector3(0f, -0.35f, 0.1f));
        // Within the pets layer the ball's parts stack as shadow 0, glare 50 and picture 100.
        // Moving and turning boards use 60, so the ball passes in front of them and its glare
        // behind.
        ball.shadowSpriteRenderer = Art(shadow, FootballArt.Shadow(), new Vector2(0.9f, 0.3f), SceneNames.PetsSorting, 0);
        SceneObject glare = Child("Glare", ballObject, new Vector3(0f, 0f, 0.05f));
        ball.glareSpriteRenderer = Art(glare, FootballArt.Glare(), new Vector2(1.3f, 1.3f), SceneNames.PetsSorting, 50);
        SceneObject picture = Child("Sprite", ballObject, Vector3.Zero);
        Art(picture, FootballArt.Ball(), new Vector2(2f * BallRadius, 2f * BallRadius), SceneNames.PetsSorting, 100);
        ball.sprite = picture;

        SceneObject trailObject = Child("Trail", ballObject, new Vector3(0f, 0f, 0.02f));
        ParticleSystem trail = trailObject.AddComponent<ParticleSystem>();
        trail.Loop = true;
        // At 40 a second, living 0.3 seconds, about 12 puffs exist at a time; raising either
        // number lengthens or thickens the trail.
        trail.RateOverTime = 40f;
        trail.StartSpeed = 0f;
        trail.StartSize = 0.25f;
        trail.StartLifetime = 0.3f;
        trail.ParticleSprite = FootballArt.Puff();
        trail.SortingLayerName = SceneNames.PetsSorting;
        ball.trail = trail;

        SceneObject kick = Child("Kick", ballObject, Vector3.Zero);
        ParticleSystem kickParticles = kick.AddComponent<ParticleSystem>();
        // With no play on awake and a rate of zero, nothing comes out until the system is played,
        // and then it is a burst of 10.
        kickParticles.PlayOnAwake = false;
        kickParticles.BurstCount = 10;
        kickParticles.RateOverTime = 0f;
        kickParticles.StartSpeed = 3f;
        kickParticles.StartSize = 0.2f;
        kickParticles.StartLifetime = 0.4f;
        kickParticles.ParticleSprite = FootballArt.Puff();
        kickParticles.SortingLayerName = SceneNames.EffectsSorting;
        ball.kickParticles = kickParticles;
    }

    /// <summary>A gnome: its skeleton, its body that the ball touches, and where it carries a taken ball.</summary>
    public static Enemy GnomeObject(SceneObject? parent, string name, Vector2 at)
    {
        // Without a parent the gnome becomes a detached root, which is what the late runner's
        // template needs; within a level it goes under the enemies holder.
        SceneObject gnomeObject = parent is null ? SceneObject.CreateDetached(name) : new SceneObject(name, parent);
        gnomeObject.Transform.LocalPosition = new Vector3(at, Player.PitchDepth);
        gnomeObject.Tag = Enemy.EnemyTag;
        BoxCollider2D body = gnomeObject.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(1.3f, 2.6f);
        // Half the box's height, so the body stands on the gnome's position instead of being
        // centred on it.
        body.Offset = new Vector2(0f, 1.3f);
        var skeletonObject = new SceneObject("Skeleton", gnomeObject);
        skeletonObject.Transform.LocalScale = new Vector3(GnomeScale, GnomeScale, 1f);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        // The skeleton data is built anew for this gnome; the page texture is requested from
        // ArtCache by name.
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(FootballArt.GnomeSkeleton());
        skeleton.AnimationName = FootballArt.RunLeft;
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        skeleton.SortingOrder = AnimalSorter.OrderForY(at.Y);
        GnomeAnimationsList list = gnomeObject.AddComponent<GnomeAnimationsList>();
        list.skeletonAnimation = skeleton;
        list.runLeftRef = new AnimationReferenceAsset(FootballArt.RunLeft);
        list.runRightRef = new AnimationReferenceAsset(FootballArt.RunRight);
        list.jumpLeftRef = new AnimationReferenceAsset(FootballArt.JumpLeft);
        list.jumpRightRef = new AnimationReferenceAsset(FootballArt.JumpRight);
        SceneObject shadow = Child("Shadow", gnomeObject, new Vector3(0f, 0.05f, 0.1f));
        Art(shadow, FootballArt.Shadow(), new Vector2(1.3f, 0.4f), SceneNames.FloorSorting, 2);
        Enemy gnome = gnomeObject.AddComponent<Enemy>();
        gnome.animationsList = list;
        // Sits on the left, the side the gnome's art faces when not mirrored.
        gnome.ballTarget = Child("BallTarget", gnomeObject, new Vector3(-0.6f, 0.4f, 0f)).Transform;
        return gnome;
    }

    /// <summary>
    /// Made at the origin and without Template's row values, so the Enemy's type and speeds stay at
    /// the component's own defaults.
    /// </summary>
    private static SceneObject LateRunner() => GnomeObject(null, LateRunnerName, Vector2.Zero).SceneObject;

    /// <summary>
    /// Builds one barrier centred on its row's position. In every kind the obstacle tag goes on the
    /// very object that carries the collider: the barrier itself for a fence, a child for those
    /// that move or turn.
    /// </summary>
    private static void BarrierObject(SceneObject root, int index, Barrier b)
    {
        string name = "Barrier" + index.ToString(CultureInfo.InvariantCulture);
        SceneObject barrier = Child(name, root, new Vector3(b.X, b.Y, Player.PitchDepth));
        var size = new Vector2(b.Width, b.Height);
        // Art is painted at 100 pixels a unit, so a barrier of 1.2 by 3 gets a picture of 120 by
        // 300. The cast drops any fraction of a pixel.
        int w = (int)(b.Width * 100f), h = (int)(b.Height * 100f);
        switch (b.Kind)
        {
            case BarrierKind.Fence:
            {
                barrier.Tag = Ball.ObstacleTag;
                barrier.AddComponent<BoxCollider2D>().Size = size;
                barrier.AddComponent<StaticBarier>();
                // A fence is centred on its position while figures stand on theirs, so its order
                // is taken from its lower edge: at y = 2 and height 3 that is 2 - 1.5 = 0.5.
                Art(Child("Art", barrier, Vector3.Zero), FootballArt.Fence(w, h), size, SceneNames.PetsSorting, AnimalSorter.OrderForY(b.Y - (b.Height / 2f)));
                break;
            }

            case BarrierKind.Moving:
            {
                // Collider and picture both hang on the pivot, which is what MovingBarier is given
                // to move, so they travel together.
                SceneObject pivot = Child("Pivot", barrier, Vector3.Zero);
                pivot.Tag = Ball.ObstacleTag;
                pivot.AddComponent<BoxCollider2D>().Size = size;
                Art(Child("Art", pivot, Vector3.Zero), FootballArt.Board("FootballBoardMoving", w, h, Palette.Orange), size, SceneNames.PetsSorting, 60);
                MovingBarier moving = barrier.AddComponent<MovingBarier>();
                moving.pivot = pivot.Transform;
                moving.speed = b.Speed;
                // In the fifth level the board gets a speed of 2.5 and an amplitude of 5 from its
                // place at y = -5.
                moving.amplitude = b.Travel;
                moving.easeType = Ease.InOutSine;
                break;
            }

            case BarrierKind.Turning:
            {
                barrier.AddComponent<RotatingObstacle>();
                // The bar is centred on its parent, so when the parent turns, collider and picture
                // swing together about the bar's middle. The row's Speed and Travel play no part
                // here.
                SceneObject bar = Child("Bar", barrier, Vector3.Zero);
                bar.Tag = Ball.ObstacleTag;
                bar.AddComponent<BoxCollider2D>().Size = size;
                Art(Child("Art", bar, Vector3.Zero), FootballArt.Board("FootballBoardTurning", w, h, Palette.Berry), size, SceneNames.PetsSorting, 60);
                break;
            }
        }
    }
}
