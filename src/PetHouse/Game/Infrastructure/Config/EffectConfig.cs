/*
 * Expands a fixed key list into effect rows that share bone and animation names and differ in key,
 * path and order. The inherited table runs BuildRows on first use, so a new effect needs only a
 * new key in the list.
 */
namespace PetHouse.Game.Infrastructure.Config;

/// <summary>Animated effects some dress-up items add, keyed by category, item number and "_1".</summary>
public sealed class EffectConfig : ConfigTable<EffectConfig>, IConfigRows<EffectConfig>
{
    private static readonly string[] Keys =
    [
        "p001_dress_11_1", "p001_dress_15_1", "p001_dress_21_1", "p001_dress_27_1", "p001_dress_30_1", "p001_dress_46_1",
        "p001_tail_7_1", "p001_tail_15_1", "p001_tail_16_1", "p001_tail_19_1", "p001_tail_22_1", "p001_tail_25_1",
        "p001_tail_28_1", "p001_tail_29_1", "p001_tail_32_1",
    ];

    public string boneName = string.Empty;
    public string aniName = string.Empty;
    public int type;
    public string path = string.Empty;
    public int order;

    public static void BuildRows(Action<EffectConfig> add)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            // The path drops the key's first five characters, so "p001_dress_11_1" gives
            // "Prefabs/skeloeffect/dress_11_1"; each key must therefore carry that prefix. Just
            // the first key gets order 1.
            add(new EffectConfig
            {
                key = Keys[i],
                boneName = "all",
                aniName = "aniIdle",
                path = "Prefabs/skeloeffect/" + Keys[i]["p001_".Length..],
                order = i == 0 ? 1 : -1,
            });
        }
    }
}
