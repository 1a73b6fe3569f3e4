using System.Globalization;
using System.Text.Json;
using Engine.Json;

namespace PetHouse.Game.House.Coins;

[Serializable]
public sealed class TrashList : IJsonWritable
{
    private static readonly JsonEncodedText List;
    private static readonly JsonEncodedText X;
    private static readonly JsonEncodedText Z;
    private static readonly JsonEncodedText Type;
    private static readonly JsonEncodedText CoinAmount;

    // Written out, the names are encoded when the house makes its list at the start; left to the
    // field initialisers, they would be encoded at the first save, in play.
    static TrashList()
    {
        List = JsonEncodedText.Encode("list");
        X = JsonEncodedText.Encode("x");
        Z = JsonEncodedText.Encode("z");
        Type = JsonEncodedText.Encode("type");
        CoinAmount = JsonEncodedText.Encode("coinAmount");
    }

    public List<TrashData> list = [];

    /// <summary>The JSON the engine's utility writes for the list, written by hand: the list is saved at every drop and pick-up.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        if (list is null)
        {
            writer.WriteNull(List);
        }
        else
        {
            writer.WriteStartArray(List);
            foreach (TrashData? entry in list)
            {
                if (entry is null)
                {
                    writer.WriteNullValue();
                    continue;
                }

                writer.WriteStartObject();
                WriteFloat(writer, X, entry.x);
                WriteFloat(writer, Z, entry.z);
                writer.WriteNumber(Type, entry.type);
                writer.WriteNumber(CoinAmount, entry.coinAmount);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    // The utility writes the values a number cannot hold by their names, as texts.
    private static void WriteFloat(Utf8JsonWriter writer, JsonEncodedText name, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
