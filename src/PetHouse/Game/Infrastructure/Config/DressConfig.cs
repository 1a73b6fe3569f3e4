/*
 * Builds one row per clothing category, keyed "p001_" plus the category, so Tem("p001_mhat") finds
 * the "mhat" row. The inherited table calls BuildRows on the first lookup and keeps the rows in
 * the order they are added here. Slot lists and offsets stay plain text in the row, so a reader
 * has to split and parse them.
 */
namespace PetHouse.Game.Infrastructure.Config;

/// <summary>How each clothing category is put on the dress-up character's skeleton.</summary>
/// <remarks>The long slot lists are placeholder skeleton data: numbered slots of the category's family.</remarks>
public sealed class DressConfig : ConfigTable<DressConfig>, IConfigRows<DressConfig>
{
    public string skinPrefix = string.Empty;
    public string mutexCategory = string.Empty;
    public string slotNames = string.Empty;
    /// <summary>
    /// Braced numbers as text; some rows hold three and others two, so a parser must accept both
    /// "{0, 630,0}" and "{0, 630}".
    /// </summary>
    public string offset = string.Empty;

    /// <summary>Worn by switching the skeleton's skin rather than swapping slot textures.</summary>
    public bool UsesSkin => skinPrefix.Length >= 3;

    public static void BuildRows(Action<DressConfig> add)
    {
        add(Row("mclothes", Numbered("mclothes", 29), "{0, 630,0}"));
        add(Row("mhat", "hat#hath", "{0, 304,0}"));
        add(Row("mmask", "mask", "{0, 304,0}"));
        add(Row("mshoes", "shoesl#shoeslh#shoeslq#shoesr#shoesrh#shoesrq", "{0, 635,0}"));
        add(Row("mtail", Numbered("mtail", 19), "{0, 590,0}"));
        add(Row("mtop", Numbered("mtop", 18), "{0, 490,0}"));
        add(Row("mwaist", "waist#waisth#waistx", "{0, 304}"));
        add(Row("mwing", "wingl#wingr", "{0, 630}"));
        add(Row("dress", Numbered("dress", 20), "{0, 590}"));
        // The one row with a skin prefix: its five letters make UsesSkin true, and its slot list
        // stays empty.
        DressConfig hair = Row("hair", string.Empty, "{0, 130}");
        hair.skinPrefix = "wumbi";
        add(hair);
        add(Row("hat", "hat#hath", "{0, 20}"));
        add(Row("mask", "mask", "{0, 304}"));
        add(Row("neck", "neck", "{0, 630}"));
        add(Row("shoes", "shoesl#shoeslh#shoesls#shoeslx#shoesr#shoesrh#shoesrs#shoesrx", "{0, 590}"));
        add(Row("tail", Numbered("tail", 29), "{0, 20}"));
        add(Row("top", "marml#marmr#mbody#mbodyh#mbodyq#mbodys", "{0, 20}"));
        add(Row("waist", "waist#waistl#waistr", "{0, 20}"));
        add(Row("wing", "wingl#wingr", "{0, 20}"));
    }

    private static DressConfig Row(string category, string slots, string offset) =>
        new() { key = "p001_" + category, slotNames = slots, offset = offset };

    /// <summary>
    /// Counts from 1 without zero padding: family "mtop" with count 18 gives "mtop1#mtop2#" and so
    /// on up to "mtop18".
    /// </summary>
    private static string Numbered(string family, int count) =>
        string.Join('#', Enumerable.Range(1, count).Select(i => family + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
