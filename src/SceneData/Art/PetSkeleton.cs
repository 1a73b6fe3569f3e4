/*
 * Builds the skeleton data for the egg, newborn and adult forms in code and caches it per form.
 * CreateAsset goes through SharedData, which runs Build once and builds again when the cat's atlas
 * page has been redrawn; WarmUp fills the same cache ahead of time. Build declares bones, slots
 * and events first, then adds a skin per kind from its PetAtlas, then the animations, which refer
 * to those names. Newborn and adult body moves are gathered in a Motion, whose Apply must come
 * last because it writes the gathered keys and holds the remaining listed bones at rest. Faces
 * change by swapping attachments in the eyes, lids and mouth slots.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace SceneData.Art;

/// <summary>
/// The pets' skeletons, one per form: an egg (a shell and its crack), and the newborn and adult
/// (tail, legs, wings, body, ears, head, eyes, eyelids, mouth, horn), one skin per kind drawn in
/// the house style, with every animation the pet, egg and newborn code plays. Animations of the
/// body track key every bone and the eyes, so nothing is left posed by the one before; the emotion
/// and meal tracks key only the face, and end on the plain face.
/// </summary>
public static class PetSkeleton
{
    public const string Name = "pet";
    public const string RootBone = "root";
    public const string BodyBone = "body";
    public const string HeadBone = "head";
    /// <summary>
    /// Slots and attachments have their own names apart from bones, so "body" can name a bone, a
    /// slot and the attachment in that slot.
    /// </summary>
    public const string BodySlot = "body";
    public const string HeadSlot = "head";

    /// <summary>The egg shell's crack, empty until the first tap; its attachments "crack1".. grow with the taps.</summary>
    public const string CrackSlot = "crack";
    public const string ShellSlot = "shell";
    public const string EyesSlot = "eyes";
    public const string LidsSlot = "lids";
    public const string MouthSlot = "mouth";
    /// <summary>
    /// Matches PetPart.Crack1 to Crack3 and the "crack1" to "crack3" attachments made in SlotsOf;
    /// another stage needs a change in all of these.
    /// </summary>
    public const int CrackStages = 3;
    public const string StepEvent = "step";
    public const string BiteEvent = "bite";
    public const string CrackEvent = "crack";

    // Attachment names shared by every skin.
    private const string EyesOpen = "eyes";
    /// <summary>
    /// Shares the eyes slot with the open eyes, so showing one hides the other. The lids below have
    /// a slot of their own, which lets an adult's face animation cover the eyes while the body
    /// animation goes on keying them.
    /// </summary>
    private const string EyesShut = "eyes_closed";
    private const string LidsShut = "lids";
    private const string LidsLove = "lids_love";
    private const string MouthRest = "mouth";
    private const string MouthOpen = "mouth_open";
    private const string MouthHappy = "mouth_happy";
    private const string MouthSad = "mouth_sad";
    private const string MouthTongue = "mouth_tongue";

    /// <summary>The egg's and newborn's animations: name and seconds.</summary>
    public static readonly (string Name, float Seconds)[] BabyAnimations =
    [
        ("idle", 2.4f), ("hatch", 1f), ("awake", 2f), ("eat", 1f), ("eat_end", 0.8f), ("sleep", 2.4f), ("sleep_end", 0.8f),
    ];

    /// <summary>The adult's animations that play on the emotion track: they change the face only.</summary>
    private static readonly HashSet<string> FaceAnimations =
        ["chew", "eyes_close", "happy", "in_love", "neutral", "sad", "surprise", "talk", "tounge_out", "tongue_eyes", "eat", "eat_start", "eat_end"];

    /// <summary>
    /// The last letter matters: code tests EndsWith('l') to mirror left and right legs. Held is
    /// filled from this array, so it must stay declared above Held.
    /// </summary>
    private static readonly string[] Legs = ["leg_fl", "leg_fr", "leg_bl", "leg_br"];
    // Rotation 0, translation 1, scale 2 of each bone that body animations move.
    private static readonly (string Bone, int Kind)[] Held =
    [
        (BodyBone, 0), (BodyBone, 1), (BodyBone, 2), (HeadBone, 0), (HeadBone, 1), ("ear_l", 0), ("ear_r", 0), ("tail", 0), ("wing_l", 0), ("wing_r", 0),
        .. Legs.SelectMany(leg => new[] { (leg, 0), (leg, 1), (leg, 2) }),
    ];

    /// <summary>The adult's animation names, one per reference of the animation list.</summary>
    public static IReadOnlyList<string> AdultAnimations { get; } = typeof(AnimalAnimationsList)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AnimationReferenceAsset) && f.Name.EndsWith("Ref", StringComparison.Ordinal))
        .Select(f => AnimationNameOf(f.Name[..^3]))
        .ToArray();

    /// <summary>The animation name the list's reference <paramref name="role"/> (e.g. "WalkLeft") points at: "walk_left".</summary>
    public static string AnimationNameOf(string role)
    {
        // Puts an underscore before each capital except a leading one and lowers the letters:
        // "InTheAir" becomes "in_the_air". Capitals in a row are split one by one, and an empty
        // role gives an empty name.
        var name = new StringBuilder();
        foreach (char c in role)
        {
            // The length test keeps the first capital from producing a leading underscore, as in
            // "_walk_left".
            if (char.IsUpper(c) && name.Length > 0)
            {
                name.Append('_');
            }

            // Invariant lowering keeps the names equal on each machine; under a Turkish culture
            // the "I" of "Idle" would become a dotless letter and match no animation.
            name.Append(char.ToLowerInvariant(c));
        }

        return name.ToString();
    }

    /// <summary>
    /// The Lazy makes threads that ask for the same form at once share one build. The page is kept
    /// next to the data so that SharedData can tell whether the data still points at the current
    /// drawing.
    /// </summary>
    private static readonly ConcurrentDictionary<PetForm, Lazy<(SkeletonData Data, Texture2D Page)>> Shared = new();

    /// <summary>
    /// A skeleton asset of the form. Its data is built once per process and shared, like the atlas
    /// pages it draws from (every pet copies the pose, never the data); a page drawn again means the
    /// data is built again.
    /// </summary>
    public static SkeletonDataAsset CreateAsset(PetForm form = PetForm.Adult) => SkeletonDataAsset.FromData(SharedData(form));

    /// <summary>
    /// Starts drawing every kind's atlas and building the three skeletons on worker threads, so the
    /// house finds them ready: the start-up's loading screen covers the time where the first egg
    /// would otherwise stall the game.
    /// </summary>
    public static void WarmUp()
    {
        // IsValueCreated stays false while a build is running or after it failed, so a call at
        // that time queues another pass; that pass reuses whatever is already cached.
        if (Enum.GetValues<PetForm>().All(f => Shared.TryGetValue(f, out var built) && built.IsValueCreated))
        {
            return;
        }

        _ = AheadWork.Run(() =>
        {
            // Atlases come first because Build asks for each kind's atlas one after another, while
            // DrawAll draws them in parallel and leaves them in PetAtlas's cache.
            PetAtlas.DrawAll();
            foreach (PetForm form in Enum.GetValues<PetForm>())
            {
                try
                {
                    _ = SharedData(form);
                }
                catch (Exception)
                {
                    // A Lazy made from a factory remembers its exception and would throw it again
                    // on each read. Removing the entry lets the next real request build afresh and
                    // show the error to its caller.
                    Shared.TryRemove(form, out _);
                }
            }
        });
    }

    /// <summary>
    /// Returns the cached data for the form after checking that it was built from the page PetAtlas
    /// now holds.
    /// </summary>
    private static SkeletonData SharedData(PetForm form)
    {
        // Build runs before the page is read. It has already asked for the cat's atlas while
        // making the skins, so the page stored here normally comes from the same cached drawing.
        Lazy<(SkeletonData Data, Texture2D Page)> entry = Shared.GetOrAdd(form, static f => new(() => (Build(f), PetAtlas.Of(AnimalTypes.cat, f).Page)));
        // PetAtlas.Of draws a new page when the old texture was destroyed, so a different
        // reference means that the materials in this data hold the old texture.
        if (!ReferenceEquals(entry.Value.Page, PetAtlas.Of(AnimalTypes.cat, form).Page))
        {
            var again = new Lazy<(SkeletonData, Texture2D)>(() => (Build(form), PetAtlas.Of(AnimalTypes.cat, form).Page));
            // TryUpdate succeeds only if the stale entry is still there. A thread that loses the
            // race takes the winner's entry, so its own Lazy is never run.
            entry = Shared.TryUpdate(form, again, entry) ? again : Shared[form];
        }

        return entry.Value.Data;
    }

    /// <summary>The adult's skeleton; it also knows the newborn's animation names, so any pet picture plays them.</summary>
    public static SkeletonData Build() => Build(PetForm.Adult);

    /// <summary>
    /// Each form takes its own path: the egg gets one moving bone and EggKeys, while the newborn
    /// and adult get the full set from Bones. The egg branch returns early, since the keys for the
    /// others name bones it does not have.
    /// </summary>
    public static SkeletonData Build(PetForm form)
    {
        var b = new SkeletonBuilder(Name).DefaultMix(0.15f).Bone(RootBone);
        if (form == PetForm.Egg)
        {
            // The body bone has no offset from the root, so the egg turns about its floor point
            // rather than its middle.
            b.Bone(BodyBone, RootBone).Slot(ShellSlot, BodyBone, ShellSlot).Slot(CrackSlot, BodyBone);
        }
        else
        {
            Bones(b, PetProportions.Of(form));
        }

        b.Event(StepEvent).Event(BiteEvent).Event(CrackEvent);
        // All kinds go into the same skeleton as skins, so animations are defined once per form
        // and a kind is chosen by its enum name.
        foreach (AnimalTypes kind in KindColours.Kinds)
        {
            Skin(b, kind, form);
        }

        PetProportions s = PetProportions.Of(form);
        if (form == PetForm.Egg)
        {
            foreach ((string name, float seconds) in BabyAnimations)
            {
                b.Animation(name, seconds, keys => EggKeys(keys, name, seconds));
            }

            return b.Build();
        }

        foreach ((string name, float seconds) in BabyAnimations)
        {
            // An adult takes a baby animation only when its own list lacks the name. If the list
            // has "eat", AdultKeys makes it below, and adding it here as well would define the
            // name twice.
            if (form == PetForm.Newborn || !AdultAnimations.Contains(name))
            {
                b.Animation(name, seconds, keys => BabyKeys(keys, s, name, seconds));
            }
        }

        if (form == PetForm.Adult)
        {
            foreach (string name in AdultAnimations)
            {
                float seconds = AdultSeconds(name);
                b.Animation(name, seconds, keys => AdultKeys(keys, s, name, seconds));
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Declares the bones and slots that the newborn and adult share. Slots run from the back of
    /// the pet to the front: tail, back legs and wings before the body, then front legs, ears, head
    /// and face.
    /// </summary>
    private static void Bones(SkeletonBuilder b, PetProportions s)
    {
        // Any kind's ears stand where its own style wants them; the bone is the cat's, each skin's ear is drawn round it.
        PetLook plain = PetLook.Of(AnimalTypes.cat);
        // Offsets are from the parent bone, not the floor. For an adult the head stands at 0.72 +
        // 0.6 = 1.32 and the front legs start at 0.72 - 0.2 = 0.52, which is LegLength. Left is
        // negative x.
        b.Bone(BodyBone, RootBone, 0f, s.BodyY)
            .Bone(HeadBone, BodyBone, 0f, s.HeadY)
            .Bone("ear_l", HeadBone, -s.EarX(plain), s.EarY(plain))
            .Bone("ear_r", HeadBone, s.EarX(plain), s.EarY(plain))
            .Bone("leg_fl", BodyBone, -s.LegFrontX, s.LegTop)
            .Bone("leg_fr", BodyBone, s.LegFrontX, s.LegTop)
            .Bone("leg_bl", BodyBone, -s.LegBackX, s.LegTop + 0.04f)
            .Bone("leg_br", BodyBone, s.LegBackX, s.LegTop + 0.04f)
            .Bone("tail", BodyBone, s.TailX, -0.05f)
            .Bone("wing_l", BodyBone, -s.BodyRx * 0.45f, s.BodyRy * 0.35f)
            .Bone("wing_r", BodyBone, s.BodyRx * 0.45f, s.BodyRy * 0.35f)
            .Slot("tail", "tail", "tail")
            .Slot("leg_bl", "leg_bl", "leg_back")
            .Slot("leg_br", "leg_br", "leg_back")
            .Slot("wing_l", "wing_l", "wing_l")
            .Slot("wing_r", "wing_r", "wing_r")
            .Slot(BodySlot, BodyBone, BodySlot)
            .Slot("leg_fl", "leg_fl", "leg_front")
            .Slot("leg_fr", "leg_fr", "leg_front")
            .Slot("ear_l", "ear_l", "ear_l")
            .Slot("ear_r", "ear_r", "ear_r")
            .Slot(HeadSlot, HeadBone, HeadSlot)
            .Slot(EyesSlot, HeadBone, EyesOpen)
            .Slot(LidsSlot, HeadBone)
            .Slot(MouthSlot, HeadBone, MouthRest)
            .Slot("horn", HeadBone, "horn");
    }

    // Which slot each part fills and under what attachment name.
    private static (string Slot, string Attachment)[] SlotsOf(PetPart part) => part switch
    {
        PetPart.Tail => [("tail", "tail")],
        PetPart.LegBack => [("leg_bl", "leg_back"), ("leg_br", "leg_back")],
        PetPart.LegFront => [("leg_fl", "leg_front"), ("leg_fr", "leg_front")],
        PetPart.WingLeft => [("wing_l", "wing_l")],
        PetPart.WingRight => [("wing_r", "wing_r")],
        PetPart.Body => [(BodySlot, BodySlot)],
        PetPart.EarLeft => [("ear_l", "ear_l")],
        PetPart.EarRight => [("ear_r", "ear_r")],
        PetPart.Head => [(HeadSlot, HeadSlot)],
        PetPart.Eyes => [(EyesSlot, EyesOpen)],
        PetPart.EyesClosed => [(EyesSlot, EyesShut)],
        PetPart.Lids => [(LidsSlot, LidsShut)],
        PetPart.LidsLove => [(LidsSlot, LidsLove)],
        PetPart.Mouth => [(MouthSlot, MouthRest)],
        PetPart.MouthOpen => [(MouthSlot, MouthOpen)],
        PetPart.MouthHappy => [(MouthSlot, MouthHappy)],
        PetPart.MouthSad => [(MouthSlot, MouthSad)],
        PetPart.MouthTongue => [(MouthSlot, MouthTongue)],
        PetPart.Horn => [("horn", "horn")],
        PetPart.Shell => [(ShellSlot, ShellSlot)],
        PetPart.Crack1 => [(CrackSlot, CrackSlot + "1")],
        PetPart.Crack2 => [(CrackSlot, CrackSlot + "2")],
        PetPart.Crack3 => [(CrackSlot, CrackSlot + "3")],
        _ => [],
    };

    /// <summary>
    /// Turns one kind's atlas into a skin: the page becomes a material, each part a region in
    /// pixels, and each region one or more attachments in units. Calling PetAtlas.Of draws the
    /// atlas if it is not cached yet.
    /// </summary>
    private static void Skin(SkeletonBuilder b, AnimalTypes kind, PetForm form)
    {
        string skin = kind.ToString();
        PetAtlas atlas = PetAtlas.Of(kind, form);
        PetLook look = PetLook.Of(kind);
        PetProportions s = PetProportions.Of(form);
        PetLook plain = PetLook.Of(AnimalTypes.cat);
        // The material holds this very texture, which is why a redrawn page forces SharedData to
        // build again.
        var material = new Material("Skelo/Skeleton", skin) { MainTexture = atlas.Page };
        b.Page(skin, atlas.Page.Width, atlas.Page.Height, material);
        // A part the kind lacks, or one drawn without ink, has no entry here, so the skin has no
        // attachment for it.
        foreach ((PetPart part, PetAtlas.PartRegion r) in atlas.Parts)
        {
            // The kind is put in front because part names repeat between kinds: "cat/Head" and
            // "cow/Head" are different regions.
            string region = skin + "/" + part.ToString();
            b.Region(region, r.X, r.Y, r.Width, r.Height);

            // Ears and the mouth are drawn round their own places, which differ by kind from the shared bones.
            (float dx, float dy) = part switch
            {
                PetPart.EarLeft => (-(s.EarX(look) - s.EarX(plain)), s.EarY(look) - s.EarY(plain)),
                PetPart.EarRight => (s.EarX(look) - s.EarX(plain), s.EarY(look) - s.EarY(plain)),
                PetPart.Mouth or PetPart.MouthOpen or PetPart.MouthHappy or PetPart.MouthSad or PetPart.MouthTongue => s.MouthAt(look),
                _ => (0f, 0f),
            };
            // A leg part fills two slots from one region, so the front leg is drawn once and used
            // left and right.
            foreach ((string slot, string attachment) in SlotsOf(part))
            {
                // The crop's centre puts the part back where it was drawn, and dx, dy add what the
                // shared bone lacks. An adult elephant's right ear moves by 0.343 - 0.264 = 0.079
                // across and 0.132 - 0.273 = -0.141 up from the cat's ear bone. The mouth has no
                // bone, so its whole place on the head comes through dx, dy.
                b.RegionAttachment(skin, slot, attachment, r.UnitWidth, r.UnitHeight, region, r.CentreX + dx, r.CentreY + dy);
            }
        }
    }

    /// <summary>
    /// The prefix test takes any name that starts with walk or run; "galop_run" starts with neither
    /// and needs its own arm. Names without an arm, such as "wave" or "happy", last 1.2 seconds.
    /// </summary>
    private static float AdultSeconds(string name) => name switch
    {
        _ when name.StartsWith("walk", StringComparison.Ordinal) || name.StartsWith("run", StringComparison.Ordinal) => 0.7f,
        "galop_run" => 0.5f,
        "lay" => 3f,
        "eyes_close" => 2f,
        "idle" or "idle_left" or "idle_right" or "neutral" or "look_around" => 2.4f,
        "chew" or "eat" => 1f,
        "eat_start" or "eat_end" => 0.5f,
        "squat" => 1.6f,
        "in_the_air" => 1f,
        _ => 1.2f,
    };

    // Keys --------------------------------------------------------------------------------------------

    private static void EggKeys(AnimationBuilder keys, string name, float t)
    {
        // Hatching has its own shake and returns, so the bone is not keyed a second time by the
        // rocking below.
        if (name == "hatch")
        {
            keys.Rotate(BodyBone, (0f, 0f), (t * 0.15f, 12f), (t * 0.35f, -12f), (t * 0.55f, 9f), (t * 0.75f, -6f), (t, 0f));
            keys.Scale(BodyBone, (0f, 1f, 1f), (t * 0.5f, 1.06f, 0.94f), (t, 1f, 1f));
            // Fires at half time, just when the egg is squashed most (1.06 wide, 0.94 high).
            keys.Event(t * 0.5f, CrackEvent);
            return;
        }

        // A waiting egg rocks a little on its foot, now and then.
        keys.Rotate(BodyBone, (0f, 0f), (t * 0.1f, 5f), (t * 0.2f, -5f), (t * 0.3f, 3f), (t * 0.4f, 0f), (t, 0f));
        // The squash fills the whole length while the rocking stops at 0.4 of it: an idle of 2.4
        // seconds rocks for 0.96 and then stands for 1.44. Both end where they began, so a loop
        // does not jump.
        keys.Scale(BodyBone, (0f, 1f, 1f), (t * 0.5f, 1.02f, 0.98f), (t, 1f, 1f));
    }

    /// <summary>
    /// Keys body and face together, unlike the adult's split. Each case must therefore set both
    /// mouth and eyes, or they would keep what the animation before left there.
    /// </summary>
    private static void BabyKeys(AnimationBuilder keys, PetProportions s, string name, float t)
    {
        var m = new Motion();
        switch (name)
        {
            case "eat":
                Breathe(m, s, t);
                m.Rotate(HeadBone, (0f, 0f), (t * 0.25f, -6f), (t * 0.5f, 0f), (t * 0.75f, -6f), (t, 0f));
                Chomp(keys, t);
                // At half time the head is level again and Chomp opens the mouth for the third
                // time.
                keys.Event(t * 0.5f, BiteEvent);
                Eyes(keys, EyesOpen);
                break;
            case "eat_end":
                Breathe(m, s, t);
                keys.Attachment(MouthSlot, (0f, MouthHappy), (t, MouthRest));
                Eyes(keys, EyesOpen);
                break;
            case "sleep":
                Lie(m, s, t);
                keys.Attachment(MouthSlot, (0f, MouthRest));
                Eyes(keys, EyesShut);
                break;
            case "sleep_end":
                // Only the stretch is keyed, so Apply puts the body, legs and head back at their
                // standing places from the first frame.
                m.Scale(BodyBone, (0f, 1f, 1f), (t * 0.5f, 0.95f, 1.08f), (t, 1f, 1f));
                // The mouth stays open and the eyes shut until 0.6 of the length, 0.48 of 0.8
                // seconds, and then both change together.
                keys.Attachment(MouthSlot, (0f, MouthOpen), (t * 0.6f, MouthRest));
                keys.Attachment(EyesSlot, (0f, EyesShut), (t * 0.6f, EyesOpen));
                break;
            case "hatch":
                Hop(m, s, t, 0.2f);
                keys.Attachment(MouthSlot, (0f, MouthHappy));
                Eyes(keys, EyesOpen);
                break;
            case "awake":
                Breathe(m, s, t);
                m.Rotate(HeadBone, (0f, 0f), (t * 0.3f, 10f), (t * 0.6f, -10f), (t, 0f));
                keys.Attachment(MouthSlot, (0f, MouthRest));
                Blink(keys, t);
                break;
            default:
                Breathe(m, s, t);
                keys.Attachment(MouthSlot, (0f, MouthRest));
                Blink(keys, t);
                break;
        }

        // Removes any eyelids an earlier animation left over the eyes, for each baby animation
        // alike.
        keys.Attachment(LidsSlot, (0f, null));
        // Must follow the switch: until here the moves exist only in m, and the builder has seen
        // none of them.
        m.Apply(keys);
    }

    /// <summary>
    /// Keys one adult animation. Body animations set the eyes but leave mouth and lids alone,
    /// because those slots belong to the face animations, which may play at the same time.
    /// </summary>
    private static void AdultKeys(AnimationBuilder keys, PetProportions s, string name, float t)
    {
        if (FaceAnimations.Contains(name))
        {
            // Leaves before a Motion exists: applying one would hold the body bones at rest and
            // stop whatever the body is doing.
            FaceKeys(keys, name, t);
            return;
        }

        var m = new Motion();
        // Gives 1 for left, -1 for right and 0 for neither. Turns are multiplied by it, so one set
        // of keys serves both sides and "idle" stays straight.
        float side = name.EndsWith("_left", StringComparison.Ordinal) ? 1f : name.EndsWith("_right", StringComparison.Ordinal) ? -1f : 0f;
        switch (name)
        {
            case "walk" or "walk_left" or "walk_right" or "run_left" or "run_right" or "galop_run":
                // Runs and the gallop use 1.5 times the lift and swing of a walk.
                Walk(m, s, t, side, name.StartsWith("walk", StringComparison.Ordinal) ? 1f : 1.5f);
                // The two steps fall where Walk has a diagonal pair at its highest: 0.175 and
                // 0.525 seconds in a walk of 0.7.
                keys.Event(t * 0.25f, StepEvent);
                keys.Event(t * 0.75f, StepEvent);
                Eyes(keys, EyesOpen);
                break;
            case "lay":
                Lie(m, s, t);
                Eyes(keys, EyesShut);
                break;
            case "squat":
                m.Translate(BodyBone, (0f, 0f, 0f), (t * 0.2f, 0f, -0.14f), (t * 0.8f, 0f, -0.14f), (t, 0f, 0f));
                m.Scale(BodyBone, (0f, 1f, 1f), (t * 0.2f, 1.08f, 0.92f), (t * 0.5f, 1.1f, 0.9f), (t * 0.8f, 1.08f, 0.92f), (t, 1f, 1f));
                foreach (string leg in Legs)
                {
                    // The legs hang from the body bone, so lowering it by 0.14 would push the feet
                    // through the floor. At 0.7 an adult leg of 0.52 gets 0.156 shorter, which
                    // about makes up for it.
                    m.Scale(leg, (0f, 1f, 1f), (t * 0.2f, 1f, 0.7f), (t * 0.8f, 1f, 0.7f), (t, 1f, 1f));
                }

                m.Rotate("tail", (0f, 0f), (t * 0.2f, 35f), (t * 0.8f, 35f), (t, 0f));
                keys.Attachment(EyesSlot, (0f, EyesOpen), (t * 0.25f, EyesShut), (t * 0.8f, EyesOpen));
                break;
            case "in_the_air":
                // Held up: legs dangle and swing, the tail swishes, ears perk.
                m.Rotate(BodyBone, (0f, 0f), (t * 0.25f, 5f), (t * 0.75f, -5f), (t, 0f));
                foreach (string leg in Legs)
                {
                    // Left legs swing against right ones here, unlike the diagonal pairs of Walk.
                    float phase = leg.EndsWith('l') ? 1f : -1f;
                    m.Rotate(leg, (0f, 0f), (t * 0.25f, 18f * phase), (t * 0.75f, -18f * phase), (t, 0f));
                    // The same value at both ends holds the legs stretched by 12 percent for the
                    // whole animation.
                    m.Scale(leg, (0f, 1f, 1.12f), (t, 1f, 1.12f));
                }

                m.Rotate("tail", (0f, 0f), (t * 0.5f, 30f), (t, 0f));
                m.Rotate("ear_l", (0f, -10f), (t, -10f));
                m.Rotate("ear_r", (0f, 10f), (t, 10f));
                Eyes(keys, EyesOpen);
                break;
            case "wave" or "wave_left" or "wave_right":
            {
                // Plain "wave" has side 0 and falls to the right front leg, the same as
                // "wave_right".
                string leg = side > 0f ? "leg_fl" : "leg_fr";
                // Mirrors the angles so that each leg is raised towards its own side.
                float up = side > 0f ? -1f : 1f;
                Breathe(m, s, t);
                m.Rotate(leg, (0f, 0f), (t * 0.2f, 110f * up), (t * 0.4f, 80f * up), (t * 0.6f, 110f * up), (t * 0.8f, 80f * up), (t, 0f));
                Eyes(keys, EyesOpen);
                break;
            }

            case "play_left" or "play_right":
                Hop(m, s, t, 0.3f);
                m.Rotate(BodyBone, (0f, 0f), (t * 0.5f, 8f * side), (t, 0f));
                Eyes(keys, EyesOpen);
                break;
            case "nod" or "nod_left" or "nod_right":
                Breathe(m, s, t);
                // Equal keys hold the tilt throughout; for plain "nod" it is zero.
                m.Rotate(HeadBone, (0f, 6f * side), (t * 0.25f, 6f * side), (t, 6f * side));
                // Replaces the head lift that Breathe stored, since Motion keeps one set of frames
                // per bone and kind. Called before Breathe, the nod would be lost.
                m.Translate(HeadBone, (0f, 0f, 0f), (t * 0.25f, 0f, -0.06f), (t * 0.5f, 0f, 0f), (t * 0.75f, 0f, -0.06f), (t, 0f, 0f));
                Eyes(keys, EyesOpen);
                break;
            case "head_shake" or "head_shake_left" or "head_shake_right":
                Breathe(m, s, t);
                m.Rotate(HeadBone, (0f, 0f), (t * 0.15f, 14f), (t * 0.35f, -14f), (t * 0.55f, 12f), (t * 0.75f, -12f), (t, 0f));
                Eyes(keys, EyesOpen);
                break;
            case "fawn_left" or "fawn_right":
                Breathe(m, s, t);
                m.Rotate(HeadBone, (0f, 0f), (t * 0.3f, 16f * side), (t * 0.7f, 16f * side), (t, 0f));
                m.Rotate(BodyBone, (0f, 0f), (t * 0.3f, 4f * side), (t * 0.7f, 4f * side), (t, 0f));
                Blink(keys, t);
                break;
            case "look_around":
                Breathe(m, s, t);
                m.Rotate(HeadBone, (0f, 0f), (t * 0.25f, 14f), (t * 0.5f, 0f), (t * 0.75f, -14f), (t, 0f));
                Blink(keys, t);
                break;
            // Also catches a listed name that has no case of its own, so each name in the list
            // gets a playable animation.
            default:
                // idle and its turns: breathing, a blink, the head towards the side.
                Breathe(m, s, t);
                if (side != 0f)
                {
                    m.Rotate(HeadBone, (0f, 8f * side), (t, 8f * side));
                }

                Blink(keys, t);
                break;
        }

        m.Apply(keys);
    }

    /// <summary>
    /// Swaps attachments in the mouth and lids slots and moves no bone. An attachment key holds
    /// until the next one, so an expression lasts the whole length and the plain face returns on
    /// the last key.
    /// </summary>
    private static void FaceKeys(AnimationBuilder keys, string name, float t)
    {
        switch (name)
        {
            case "chew" or "talk":
                Chomp(keys, t);
                // Talking uses the same mouth as chewing but must not report a bite.
                if (name == "chew")
                {
                    keys.Event(t * 0.5f, BiteEvent);
                }

                break;
            case "eat":
                Chomp(keys, t);
                keys.Event(t * 0.5f, BiteEvent);
                break;
            case "eat_start" or "surprise":
                keys.Attachment(MouthSlot, (0f, MouthOpen), (t, MouthRest));
                break;
            case "eat_end" or "happy":
                keys.Attachment(MouthSlot, (0f, MouthHappy), (t, MouthRest));
                break;
            case "eyes_close":
                // The null key takes the lids away and uncovers the eyes as the body animation has
                // them.
                keys.Attachment(LidsSlot, (0f, LidsShut), (t, null));
                break;
            case "in_love":
                keys.Attachment(LidsSlot, (0f, LidsLove), (t, null));
                keys.Attachment(MouthSlot, (0f, MouthHappy), (t, MouthRest));
                break;
            case "sad":
                keys.Attachment(MouthSlot, (0f, MouthSad), (t, MouthRest));
                break;
            case "tounge_out":
                keys.Attachment(MouthSlot, (0f, MouthTongue), (t, MouthRest));
                break;
            case "tongue_eyes":
                keys.Attachment(MouthSlot, (0f, MouthTongue), (t, MouthRest));
                keys.Attachment(LidsSlot, (0f, LidsShut), (t, null));
                break;
            default:
                // "neutral" sets both slots at time zero, so it clears any expression at once.
                keys.Attachment(MouthSlot, (0f, MouthRest));
                keys.Attachment(LidsSlot, (0f, null));
                break;
        }
    }

    private static void Eyes(AnimationBuilder keys, string eyes) => keys.Attachment(EyesSlot, (0f, eyes));

    /// <summary>
    /// Shuts the eyes at 0.8 of the length for 0.14 seconds: from 1.92 to 2.06 in an animation of
    /// 2.4. The length must be at least 0.7 seconds for the eyes to open again before the end.
    /// </summary>
    private static void Blink(AnimationBuilder keys, float t) =>
        keys.Attachment(EyesSlot, (0f, EyesOpen), (t * 0.8f, EyesShut), (t * 0.8f + 0.14f, EyesOpen));

    /// <summary>
    /// Opens and shuts the mouth four times. With t = 1 it opens at 0, 0.25, 0.5 and 0.75 and shuts
    /// 0.125 later each time; a ninth key at t ends on the resting mouth.
    /// </summary>
    private static void Chomp(AnimationBuilder keys, float t)
    {
        var frames = new List<(float, string?)>();
        for (int i = 0; i < 4; i++)
        {
            frames.Add((t * i / 4f, MouthOpen));
            frames.Add((t * (i + 0.5f) / 4f, MouthRest));
        }

        frames.Add((t, MouthRest));
        keys.Attachment(MouthSlot, frames.ToArray());
    }

    /// <summary>
    /// The base layer of the calm animations. Cases call it first and then key their own moves,
    /// which replace its frames where bone and kind are the same.
    /// </summary>
    private static void Breathe(Motion m, PetProportions s, float t)
    {
        m.Scale(BodyBone, (0f, 1f, 1f), (t * 0.5f, 1.02f, 1.05f), (t, 1f, 1f));
        // The head rises with the chest in proportion to the body: 0.44 * 0.06, about 0.026, for
        // an adult and 0.02 for a newborn.
        m.Translate(HeadBone, (0f, 0f, 0f), (t * 0.5f, 0f, s.BodyRy * 0.06f), (t, 0f, 0f));
        m.Rotate("tail", (0f, 0f), (t * 0.25f, 14f), (t * 0.75f, -8f), (t, 0f));
        m.Rotate("ear_l", (0f, 0f), (t * 0.5f, 6f), (t, 0f));
        m.Rotate("ear_r", (0f, 0f), (t * 0.5f, -6f), (t, 0f));
        m.Rotate("wing_l", (0f, 0f), (t * 0.5f, 10f), (t, 0f));
        m.Rotate("wing_r", (0f, 0f), (t * 0.5f, -10f), (t, 0f));
    }

    /// <summary>
    /// One cycle holds two steps, one per diagonal pair, and ends in the pose it began with, so it
    /// can loop.
    /// </summary>
    private static void Walk(Motion m, PetProportions s, float t, float side, float pace)
    {
        // An adult's leg length of 0.52 gives a lift of 0.114 and a swing of 16 degrees at pace 1,
        // or 0.172 and 24 at pace 1.5.
        float lift = s.LegLength * 0.22f * pace, swing = 16f * pace;
        // The body rises twice per cycle, once with each pair, while a single leg lifts only once.
        m.Translate(BodyBone, (0f, 0f, 0f), (t * 0.25f, 0f, lift * 0.5f), (t * 0.5f, 0f, 0f), (t * 0.75f, 0f, lift * 0.5f), (t, 0f, 0f));
        m.Rotate(BodyBone, (0f, 3f * side), (t, 3f * side));
        m.Rotate(HeadBone, (0f, 6f * side), (t * 0.5f, 2f * side), (t, 6f * side));
        foreach (string leg in Legs)
        {
            // Diagonal pairs step together: front left with back right.
            float phase = leg is "leg_fl" or "leg_br" ? 1f : -1f;
            // Phase 1 lifts at a quarter and phase -1 at three quarters, so one pair stays down
            // while the other is up. The lift peaks halfway through the leg's swing.
            m.Translate(leg, (0f, 0f, 0f), (t * 0.25f, 0f, phase > 0f ? lift : 0f), (t * 0.5f, 0f, 0f), (t * 0.75f, 0f, phase < 0f ? lift : 0f), (t, 0f, 0f));
            m.Rotate(leg, (0f, swing * phase), (t * 0.5f, -swing * phase), (t, swing * phase));
        }

        m.Rotate("tail", (0f, 10f), (t * 0.5f, -10f), (t, 10f));
        m.Rotate("ear_l", (0f, 0f), (t * 0.5f, 8f), (t, 0f));
        m.Rotate("ear_r", (0f, 0f), (t * 0.5f, -8f), (t, 0f));
        m.Rotate("wing_l", (0f, 0f), (t * 0.5f, 20f), (t, 0f));
        m.Rotate("wing_r", (0f, 0f), (t * 0.5f, -20f), (t, 0f));
    }

    private static void Lie(Motion m, PetProportions s, float t)
    {
        // Drops the body by most of the leg's length, 0.416 for an adult and 0.256 for a newborn,
        // leaving about a fifth of it for the folded legs.
        float down = -s.LegLength * 0.8f;
        // The low pose is there from the first key to the last; only the body's scale and the
        // head's slight turn move, which reads as slow breathing.
        m.Translate(BodyBone, (0f, 0f, down), (t, 0f, down));
        m.Scale(BodyBone, (0f, 1.06f, 0.92f), (t * 0.5f, 1.08f, 0.96f), (t, 1.06f, 0.92f));
        foreach (string leg in Legs)
        {
            // A quarter of the leg's height roughly fills the gap left under the lowered body, so
            // the feet stay near the floor.
            m.Scale(leg, (0f, 1f, 0.25f), (t, 1f, 0.25f));
        }

        m.Translate(HeadBone, (0f, 0f, -s.HeadR * 0.3f), (t, 0f, -s.HeadR * 0.3f));
        m.Rotate(HeadBone, (0f, 10f), (t * 0.5f, 12f), (t, 10f));
        m.Rotate("ear_l", (0f, 15f), (t, 15f));
        m.Rotate("ear_r", (0f, -15f), (t, -15f));
        m.Rotate("tail", (0f, -20f), (t, -20f));
    }

    /// <summary>
    /// Crouches at 0.15 of the length, peaks at half and dips at 0.85 on landing. Height is in
    /// units above the standing place.
    /// </summary>
    private static void Hop(Motion m, PetProportions s, float t, float height)
    {
        m.Translate(BodyBone, (0f, 0f, 0f), (t * 0.15f, 0f, -0.05f), (t * 0.5f, 0f, height), (t * 0.85f, 0f, -0.03f), (t, 0f, 0f));
        m.Scale(BodyBone, (0f, 1f, 1f), (t * 0.15f, 1.08f, 0.92f), (t * 0.5f, 0.95f, 1.06f), (t, 1f, 1f));
        foreach (string leg in Legs)
        {
            // Left and right legs turn opposite ways, told apart by the last letter of the bone's
            // name.
            m.Rotate(leg, (0f, 0f), (t * 0.5f, leg.EndsWith('l') ? -20f : 20f), (t, 0f));
        }

        m.Rotate("ear_l", (0f, 0f), (t * 0.5f, -20f), (t, 0f));
        m.Rotate("ear_r", (0f, 0f), (t * 0.5f, 20f), (t, 0f));
        m.Rotate("tail", (0f, 0f), (t * 0.5f, 30f), (t, 0f));
    }

    /// <summary>
    /// Bone keys of one body-track animation: whatever a bone's move does not key is held at its
    /// setup value, so no bone keeps the pose of the animation before.
    /// </summary>
    private sealed class Motion
    {
        /// <summary>
        /// One entry per bone and kind, so a later call for the same pair replaces the earlier
        /// frames and does not add to them.
        /// </summary>
        private readonly Dictionary<(string Bone, int Kind), (float Time, float X, float Y)[]> keys = new();

        /// <summary>
        /// The angle is stored as X with Y at zero, so that the three kinds of move fit one frame
        /// type; Emit takes it out again.
        /// </summary>
        public void Rotate(string bone, params (float Time, float Degrees)[] frames) =>
            keys[(bone, 0)] = frames.Select(f => (f.Time, f.Degrees, 0f)).ToArray();

        public void Translate(string bone, params (float Time, float X, float Y)[] frames) => keys[(bone, 1)] = frames;

        public void Scale(string bone, params (float Time, float X, float Y)[] frames) => keys[(bone, 2)] = frames;

        /// <summary>
        /// Walks Held and not the stored moves, so a bone and kind missing from Held is never
        /// written. A new move, such as scaling the head, needs its pair added there first.
        /// </summary>
        public void Apply(AnimationBuilder builder)
        {
            // Only what some body animation moves needs holding; fewer timelines, a cheaper frame.
            foreach ((string bone, int kind) in Held)
            {
                // Rest for a scale is 1, since zero would shrink the bone to nothing; turns and
                // shifts rest at 0.
                Emit(builder, bone, kind, kind == 2 ? (0f, 1f, 1f) : (0f, 0f, 0f));
            }
        }

        /// <summary>
        /// Writes the stored frames or, where there are none, a single rest key at time zero that
        /// holds for the whole animation.
        /// </summary>
        private void Emit(AnimationBuilder builder, string bone, int kind, (float, float, float) rest)
        {
            (float Time, float X, float Y)[] frames = keys.TryGetValue((bone, kind), out var f) ? f : [rest];
            switch (kind)
            {
                case 0:
                    builder.Rotate(bone, frames.Select(k => (k.Time, k.X)).ToArray());
                    break;
                case 1:
                    builder.Translate(bone, frames);
                    break;
                default:
                    builder.Scale(bone, frames);
                    break;
            }
        }
    }
}
