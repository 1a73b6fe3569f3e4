/*
 * Keeps the ordered recipe list and answers lookups both ways: a pair of kinds to its result, and
 * a result's name to its parents. Awake publishes the component as the static instance and points
 * combineArray, which both lookups read, at combinations.
 */
using Engine.Core;
using Engine.Hosting;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Breeding;

/// <summary>The breeding recipes, in priority order.</summary>
public class MatchingScheme : Behaviour
{
    public static MatchingScheme? instance;

    public AnimalCombination[] combinations = [];
    public AnimalCombination[] combineArray = [];

    static MatchingScheme() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        combineArray = combinations;
    }

    /// <summary>The kind the pair makes, in either order; the earliest recipe wins; <see cref="AnimalTypes.None"/> without one.</summary>
    public AnimalTypes TryMatch(AnimalTypes kind1, AnimalTypes kind2)
    {
        foreach (AnimalCombination c in combineArray)
        {
            bool first = kind1 == c.type1 || kind1 == c.type2;
            bool second = kind2 == c.type1 || kind2 == c.type2;
            if (first && second)
            {
                return c.resultType;
            }
        }

        return AnimalTypes.None;
    }

    /// <summary>
    /// The name must equal the enum member's name exactly, case included. The first recipe for the
    /// kind wins, and both entries stay null when no recipe makes it.
    /// </summary>
    public string?[] ExtractAnimalsFromResult(string kindName)
    {
        var parents = new string?[2];
        foreach (AnimalCombination c in combineArray)
        {
            if (c.resultType.ToString() == kindName)
            {
                parents[0] = c.type1.ToString();
                parents[1] = c.type2.ToString();
                break;
            }
        }

        return parents;
    }
}
