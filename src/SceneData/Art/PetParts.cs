namespace SceneData.Art;

/// <summary>The drawn parts of a pet, each one region of the kind's atlas page.</summary>
public enum PetPart
{
    Tail,
    LegBack,
    WingLeft,
    WingRight,
    Body,
    LegFront,
    EarLeft,
    EarRight,
    Head,
    Eyes,
    EyesClosed,
    Lids,
    LidsLove,
    Mouth,
    MouthOpen,
    MouthHappy,
    MouthSad,
    MouthTongue,
    Horn,
    Shell,
    Crack1,
    Crack2,
    Crack3,
}

/// <summary>The three forms a pet is drawn in.</summary>
public enum PetForm
{
    Egg,
    Newborn,
    Adult,
}

/// <summary>
/// Where a form's bones stand (units, y up, from the floor point) and how big its parts are: an
/// adult's long legs and small head; a newborn's big head, big eyes and short legs.
/// </summary>
public sealed record PetProportions(
    float BodyY, float BodyRx, float BodyRy, float HeadY, float HeadR, float LegTop, float LegW,
    float LegFrontX, float LegBackX, float EyeR, float EyeX, float EyeY, float EarScale)
{
    public static readonly PetProportions Adult = new(0.72f, 0.6f, 0.44f, 0.6f, 0.44f, -0.2f, 0.2f, 0.24f, 0.44f, 0.085f, 0.17f, 0.04f, 1f);

    public static readonly PetProportions Newborn = new(0.44f, 0.42f, 0.33f, 0.5f, 0.42f, -0.12f, 0.17f, 0.17f, 0.29f, 0.115f, 0.17f, 0.02f, 0.85f);

    public static PetProportions Of(PetForm form) => form == PetForm.Newborn ? Newborn : Adult;

    /// <summary>From the legs' top down to the floor.</summary>
    public float LegLength => BodyY + LegTop;

    public float EarX(PetLook look) => look.Ears is EarStyle.Floppy or EarStyle.Big or EarStyle.Side ? HeadR * 0.78f : HeadR * 0.6f;

    public float EarY(PetLook look) => look.Ears is EarStyle.Floppy or EarStyle.Big or EarStyle.Side ? HeadR * 0.3f : HeadR * 0.62f;

    /// <summary>Where the mouth sits under the head's middle: lower on a long muzzle, aside of a trunk.</summary>
    public (float X, float Y) MouthAt(PetLook look) => look.Muzzle switch
    {
        MuzzleStyle.Long => (0f, -HeadR * 0.78f),
        MuzzleStyle.Trunk => (HeadR * 0.38f, -HeadR * 0.5f),
        MuzzleStyle.Bill => (0f, -HeadR * 0.72f),
        MuzzleStyle.Snout => (0f, -HeadR * 0.72f),
        MuzzleStyle.Round => (0f, -HeadR * 0.6f),
        _ => (0f, -HeadR * 0.45f),
    };

    public float TailX => BodyRx * 0.85f;
}
