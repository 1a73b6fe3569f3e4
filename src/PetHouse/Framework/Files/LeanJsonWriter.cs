/*
 * Serializes a record through JsonUtility, to a string or to a UTF-8 file without a byte order
 * mark. Exceptions are logged and answered with false, so callers must check the result.
 */
using System.Text;
using Engine.Json;
using Engine.Logging;

namespace PetHouse.Framework.Files;

/// <summary>Writes a record's public fields as one JSON object.</summary>
public static class LeanJsonWriter
{
    public static bool WriteToString(object json, out string? str)
    {
        try
        {
            str = JsonUtility.ToJson(json);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            str = null;
            return false;
        }
    }

    public static bool WriteToFile(object json, string file_name)
    {
        try
        {
            // The text is made before the disk is touched, so a record that can't be serialized
            // leaves an existing file as it was.
            string text = JsonUtility.ToJson(json);
            string? folder = Path.GetDirectoryName(file_name);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(file_name, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}
