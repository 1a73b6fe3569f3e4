/*
 * Builds records of reference types from JSON text or files through JsonUtility. The file overload
 * reads the text and hands it to the string overload, which catches and logs parse errors itself;
 * the ref overloads wrap these two and turn null into false.
 */
using Engine.Json;
using Engine.Logging;

namespace PetHouse.Framework.Files;

/// <summary>Reads records written by <see cref="LeanJsonWriter"/>; a bad text or file gives null or false, with a log line.</summary>
public static class LeanJsonReader
{
    public static T? ReadFromString<T>(string? str) where T : class
    {
        // Null or empty text gives null without a log line, as does a missing file below.
        if (string.IsNullOrEmpty(str))
        {
            return null;
        }

        try
        {
            return JsonUtility.FromJson<T>(str);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    public static T? ReadFromFile<T>(string? file_name) where T : class
    {
        if (string.IsNullOrEmpty(file_name) || !File.Exists(file_name))
        {
            return null;
        }

        try
        {
            return ReadFromString<T>(File.ReadAllText(file_name));
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    public static bool ReadFromString<T>(ref T? data, string? str) where T : class
    {
        T? read = ReadFromString<T>(str);
        if (read is null)
        {
            return false;
        }

        // data is assigned only after a successful read, so a caller can fill it with defaults
        // first and keep them on false.
        data = read;
        return true;
    }

    public static bool ReadFromFile<T>(ref T? data, string? file_name) where T : class
    {
        T? read = ReadFromFile<T>(file_name);
        if (read is null)
        {
            return false;
        }

        data = read;
        return true;
    }
}
