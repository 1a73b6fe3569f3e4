using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The breeding machine's hint bubble.</summary>
public class PopupMatchingHint : Behaviour
{
    public HintData[] hintData = [];
    public HintData[] selectedHintData = [];

    protected override void Start() => selectedHintData = hintData;

    public virtual void TryShowHint()
    {
    }

    /// <summary>Some pair whose kind the house lacks has both parents grown.</summary>
    public bool CanMatch() => Rows().Any(r => Grown(r.type1) && Grown(r.type2));

    /// <summary>Some pair whose kind the house lacks has at least one parent grown.</summary>
    public bool CanMatchOptional() => Rows().Any(r => Grown(r.type1) || Grown(r.type2));

    private IEnumerable<HintData> Rows()
    {
        World? world = World.instance;
        HintData[] rows = selectedHintData.Length > 0 ? selectedHintData : hintData;
        return world is null ? [] : rows.Where(r => !world.AnimalExists(r.result));
    }

    private static bool Grown(AnimalTypes kind) => World.instance?.IsSkinActive(kind.ToString()) == true;
}
