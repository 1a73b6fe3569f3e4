using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Timing;
using Microsoft.Win32.SafeHandles;

namespace Quoxabee;

/// <summary>
/// The game's one key/value save store: every bit of a child's progress as text under text
/// keys, kept in memory and written as one file in the persistent data folder one second after
/// the first unsaved change. A save goes through a temporary file that is flushed to disk and
/// read back before it is renamed over the main file, which is kept as the backup; the folder is
/// then flushed too, where the platform allows. The backup before that is dropped just before the
/// write, so a save needs room for the file and one copy, and no file is ever rewritten in place.
/// Nothing here throws to its caller: bad files are set aside and reported, failed saves stay
/// pending and retry.
/// </summary>
public static class SavedData
{
    public const string SAVED_DATA_FILE = "saved_data.json";
    public const string SAVED_DATA_FILE_TEMP = "saved_data_temp.json";
    public const string SAVED_DATA_FILE_BACKUP = "saved_data_backup.json";
    public const double AUTOSAVE_TIMEOUT = 1.0;
    public const int ERROR_LIMIT = 5;

    /// <summary>Suffix of a save file that could not be read, moved aside so no later save overwrites it.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";


    private static SavedTexts? pairs;
    public static string? player_id;
    public static bool first_run;
    public static int session_num = 1;
    public static double total_play_time;
    public static double first_launch_timestamp;
    public static int error_counter;
    public static bool has_modifications;
    public static double time_since_first_modification;
    public static bool s_initialized;

    private static bool initializing;

    // Save buffers, reused so that a save in play allocates little; they hold no state between saves.
    private static System.Text.StringBuilder saveText = new(SavedDataFormat.FileLength + 16);
    private static readonly List<KeyValuePair<string, ReadOnlyMemory<char>>> saveExpected = new();
    private static char[] saveSlotTexts = new char[1024];
    private static byte[] saveBytes = Array.Empty<byte>();
    private static byte[] saveReadBack = Array.Empty<byte>();

    // The house saves every second: the file paths are made once per data folder.
    private static readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
    private static string? pathsRoot;

    static SavedData() => StaticState.Register(Reset);

    /// <summary>Called at each save step; a test throws here to cut a save off.</summary>
    internal static Action<SaveStep>? StepHook { get; set; }

    /// <summary>The file writes of a save; a test puts a failing disk here.</summary>
    internal static SavedDataDisk Disk { get; set; } = new();

    // A full disk fails every autosave until room is made: it is logged and reported when it
    // starts, and the first save that lands again says so.
    private static bool diskFull;

    // Writes the autosaves when they are written behind; idle (and its thread not started) otherwise.
    private static readonly SaveWriter writer = new(WriteFiles);

    // Initialisation --------------------------------------------------------------------------

    /// <summary>
    /// Loads the store (a finished temporary file, else the main file, else the backup), counts the launch
    /// and writes the file at once. A second call keeps the loaded store and its pending changes.
    /// </summary>
    public static void Init()
    {
        if (s_initialized || initializing)
        {
            return;
        }

        if (EngineRuntime.CurrentOrNull is null)
        {
            Log.Error("SavedData.Init: no engine is running; the store stays closed");
            return;
        }

        initializing = true;
        try
        {
            pairs = new SavedTexts();
            player_id = null;
            has_modifications = false;
            time_since_first_modification = 0;
            session_num = 1;
            total_play_time = 0;
            first_launch_timestamp = 0;
            error_counter = 0;

            string main = PathOf(SAVED_DATA_FILE);
            bool mainExists = File.Exists(main);
            SavedDataParserPairs? record = ReadWithRecovery(out bool fromTemp);
            if (fromTemp)
            {
                FinishCutSave();
            }

            if (record is not null || mainExists)
            {
                first_run = false;
                foreach (SavedDataParserPair pair in record?.pairs ?? [])
                {
                    AddLoadedPair(pair);
                }

                player_id = Lookup(SaveKeys.PlayerId);
                session_num = ParseInt(SaveKeys.SessionNum, Lookup(SaveKeys.SessionNum), 0) + 1;
                total_play_time = ParseInt(SaveKeys.TotalPlayTime, Lookup(SaveKeys.TotalPlayTime), 0);
                first_launch_timestamp = ParseDouble(SaveKeys.FirstLaunchTimestamp, Lookup(SaveKeys.FirstLaunchTimestamp), 0);
            }
            else
            {
                first_run = true;
                first_launch_timestamp = (Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
                Log.Info("SavedData doesn't exist, creating new.");
                player_id = NewPlayerId();
            }

            Save();
            s_initialized = true;
        }
        finally
        {
            initializing = false;
        }
    }

    /// <summary>16 characters: the clock's milliseconds as three digits, then 13 of 0-9 and A-Z.</summary>
    private static string NewPlayerId()
    {
        var id = new System.Text.StringBuilder(16);
        id.Append(Clock.UtcNow.Millisecond.ToString("d3", CultureInfo.InvariantCulture));
        var random = new PlatformRandom();
        for (int i = 0; i < 13; i++)
        {
            int code = random.Next(48, 84);
            id.Append((char)(code < 58 ? code : code + 7));
        }

        return id.ToString();
    }

    /// <summary>
    /// The first file that reads as a save record: the temporary file, then the main file, then
    /// the backup. A complete save renames its temporary file into place, so a temporary file that
    /// is still there and reads cleanly is a save cut off before its swap: the newest complete
    /// state. A file that exists but does not read is reported and moved aside.
    /// </summary>
    private static SavedDataParserPairs? ReadWithRecovery(out bool fromTemp)
    {
        fromTemp = false;
        SavedDataParserPairs? chosen = null;
        foreach (string name in new[] { SAVED_DATA_FILE_TEMP, SAVED_DATA_FILE, SAVED_DATA_FILE_BACKUP })
        {
            // The main file is read even after a good temporary file, so that a damaged main file
            // is set aside instead of becoming the backup at the next save.
            if (chosen is not null && name != SAVED_DATA_FILE)
            {
                break;
            }

            string path = PathOf(name);
            if (!File.Exists(path))
            {
                continue;
            }

            string error;
            try
            {
                byte[] bytes = File.ReadAllBytes(path);
                if (SavedDataFormat.TryParse(bytes, out SavedDataParserPairs record, out error))
                {
                    if (chosen is null && name != SAVED_DATA_FILE)
                    {
                        Log.Warning($"SavedData: recovered the store from {path}");
                        fromTemp = name == SAVED_DATA_FILE_TEMP;
                    }

                    chosen ??= record;
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }

            string message = "SavedData::GetSavedData: Failed To read " + path + " " + error;
            Log.Warning(message);
            SendError(message);
            SetAside(path);
        }

        return chosen;
    }

    /// <summary>
    /// Swaps in the temporary file a cut save left, as the save would have: the launch's own save
    /// then writes a new temporary file instead of rewriting the newest copy there is.
    /// </summary>
    private static void FinishCutSave()
    {
        var files = new SaveFiles(PathOf(SAVED_DATA_FILE), PathOf(SAVED_DATA_FILE_TEMP), PathOf(SAVED_DATA_FILE_BACKUP), pathsRoot!);
        try
        {
            SwapIn(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SavedData: could not swap in {files.Temp}: {e.Message}");
        }
    }

    private static void SetAside(string path)
    {
        try
        {
            File.Move(path, path + UNREADABLE_SUFFIX, overwrite: true);
            Log.Warning($"SavedData: kept the unreadable file as {path + UNREADABLE_SUFFIX}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SavedData: could not set {path} aside: {e.Message}");
        }
    }

    private static void AddLoadedPair(SavedDataParserPair pair)
    {
        if (pair.k is null)
        {
            Log.Warning("SavedData: skipped a pair without a key");
            return;
        }

        if (pairs!.ContainsKey(pair.k))
        {
            Log.Warning($"SavedData: the key '{pair.k}' appears twice; the later value is kept");
        }

        pairs.SetString(pair.k, pair.v);
    }

    // Saving ----------------------------------------------------------------------------------

    /// <summary>
    /// Writes the whole store now (after an autosave still being written, so saves land in
    /// order). On any failure the store stays modified and the autosave tries again one
    /// <see cref="AUTOSAVE_TIMEOUT"/> later; the files on disk are left as they were.
    /// </summary>
    public static void Save()
    {
        if (pairs is null)
        {
            EnsureInitialized(nameof(Save));
            return;
        }

        CompleteWrite();
        if (Snapshot(out SaveFiles files, out int length))
        {
            Finish(WriteFiles(files, length));
        }
    }

    /// <summary>
    /// Whether autosaves are written on a worker thread (the host's real-time loop): the engine
    /// thread takes the snapshot, the worker writes it exactly as <see cref="Save"/> does, and its
    /// outcome is taken back on the engine thread at a later frame. Off again for every new engine.
    /// </summary>
    public static bool WriteBehind { get; set; }

    /// <summary>True while an autosave's snapshot is still being written by the worker.</summary>
    public static bool IsWriting => writer.Busy;

    /// <summary>Waits for the autosave being written, if any, and takes its outcome.</summary>
    public static void CompleteWrite()
    {
        if (writer.Busy)
        {
            Finish(writer.Wait());
        }
    }

    /// <summary>
    /// The store's text and the pairs it must read back to, into the save buffers, on the engine
    /// thread; the store counts as saved from here and goes back to modified if the write fails.
    /// </summary>
    private static bool Snapshot(out SaveFiles files, out int length)
    {
        pairs!.SetString(SaveKeys.PlayerId, player_id);
        Span<char> text = stackalloc char[FormatBuffer];
        pairs.Set(SaveKeys.SessionNum, FormatInt(session_num, text), shared: false);
        pairs.Set(SaveKeys.TotalPlayTime, FormatInt(RoundedPlayTime(), text), shared: false);
        pairs.Set(SaveKeys.FirstLaunchTimestamp, FormatDouble(first_launch_timestamp, text), shared: false);
        files = new SaveFiles(PathOf(SAVED_DATA_FILE), PathOf(SAVED_DATA_FILE_TEMP), PathOf(SAVED_DATA_FILE_BACKUP), pathsRoot!);
        length = 0;
        try
        {
            // The text, its bytes and the read-back share buffers kept from save to save.
            saveExpected.Clear();
            saveText.Clear();
            WritePairs();
            length = SavedDataFormat.EncodeTo(saveText, ref saveBytes);
            saveText.Clear();
        }
        catch (Exception e)
        {
            Finish(new SaveOutcome(e, null, null));
            return false;
        }

        has_modifications = false;
        time_since_first_modification = 0;
        return true;
    }

    /// <summary>
    /// The store's pairs into the save text. The texts kept in buffers are copied for the check of
    /// the written file, so that the engine may rewrite them while the worker reads the file back.
    /// </summary>
    private static void WritePairs()
    {
        int slotChars = pairs!.BufferedChars();

        if (saveSlotTexts.Length < slotChars)
        {
            saveSlotTexts = new char[Math.Max(slotChars, saveSlotTexts.Length * 2)];
        }

        int used = 0;
        bool first = true;
        SavedDataFormat.AppendStart(saveText);
        foreach (SavedTexts.Pair pair in pairs)
        {
            SavedDataFormat.AppendPair(saveText, pair.Key, pair.Stable(saveSlotTexts, ref used), ref first, saveExpected);
        }

        SavedDataFormat.AppendEnd(saveText);
    }

    /// <summary>
    /// The file steps of a save, from the snapshot in the save buffers: the temporary file
    /// written, flushed and read back, swapped in with the main file kept as the backup, and the
    /// folder flushed. Touches no other state of the store, so that it can run on the worker.
    /// </summary>
    private static SaveOutcome WriteFiles(SaveFiles files, int length)
    {
        bool writingTemp = false;
        string? note = null;
        try
        {
            StepHook?.Invoke(SaveStep.Writing);
            if (File.Exists(files.Main) && File.Exists(files.Backup))
            {
                // The main file is the last good save; the backup (the one before) makes room for
                // the new file, so a save never needs more than the file and one copy. The swap
                // below makes the main file the backup again.
                DeleteQuietly(files.Backup, ref note);
            }

            writingTemp = true;
            try
            {
                WriteTemp(files.Temp, length);
            }
            catch (IOException e) when (Engine.Storage.AtomicFile.IsDiskFull(e) && DropUnreadable(files.Folder, ref note))
            {
                // A file kept for inspection never costs a save its room.
                WriteTemp(files.Temp, length);
            }

            writingTemp = false;

            StepHook?.Invoke(SaveStep.TempWritten);
            string? invalid = CheckWrittenFile(files.Temp, saveExpected);
            if (invalid is not null)
            {
                DeleteQuietly(files.Temp, ref note);
                return new SaveOutcome(null, invalid, note);
            }

            StepHook?.Invoke(SaveStep.Verified);
            SwapIn(files);

            StepHook?.Invoke(SaveStep.Swapped);
            try
            {
                Disk.FlushFolder(files.Folder);
            }
            catch (IOException e)
            {
                // The new file is in place but its name may not be on disk yet: saved again at the next autosave.
                throw new IOException($"the swap may not survive a power cut, {e.Message}", e);
            }

            return default;
        }
        catch (Exception e)
        {
            // A write cut off by a full disk leaves part of a file: it would be reported as
            // damaged at the next start and keeps the space the next save needs.
            if (writingTemp && File.Exists(files.Temp))
            {
                DeleteQuietly(files.Temp, ref note);
            }

            return new SaveOutcome(e, null, note);
        }
    }

    // Plain handles rather than streams: the house saves every second, and a stream is a few objects more.
    private static void WriteTemp(string temp, int length)
    {
        using SafeFileHandle handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        Disk.Write(handle, saveBytes.AsSpan(0, length));
        try
        {
            Disk.Flush(handle);
        }
        catch (IOException e)
        {
            throw new IOException($"the temporary file could not be flushed to disk: {e.Message}", e);
        }
    }

    /// <summary>
    /// The checked temporary file becomes the main file by renames only, which need no room: the
    /// main file (when there is one) becomes the backup in the same step. The temporary file is
    /// gone afterwards, so no later save rewrites the only copy of a save.
    /// </summary>
    private static void SwapIn(SaveFiles files)
    {
        if (File.Exists(files.Main))
        {
            File.Replace(files.Temp, files.Main, files.Backup, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(files.Temp, files.Main);
        }
    }

    /// <summary>Removes the save files set aside as unreadable; true when one was there.</summary>
    private static bool DropUnreadable(string folder, ref string? note)
    {
        bool dropped = false;
        foreach (string name in new[] { SAVED_DATA_FILE, SAVED_DATA_FILE_TEMP, SAVED_DATA_FILE_BACKUP })
        {
            string path = Path.Combine(folder, name + UNREADABLE_SUFFIX);
            if (File.Exists(path))
            {
                DeleteQuietly(path, ref note);
                note ??= $"SavedData: the disk is full; removed {path} to make room for the save";
                dropped = true;
            }
        }

        return dropped;
    }

    private static void DeleteQuietly(string path, ref string? note)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"SavedData: could not delete {path}: {e.Message}";
        }
    }

    /// <summary>A save's outcome, on the engine thread: logged and reported, and kept pending if it failed.</summary>
    private static void Finish(SaveOutcome outcome)
    {
        if (outcome.Note is { } note)
        {
            Log.Warning(note);
        }

        if (outcome.Invalid is { } invalid)
        {
            Log.Error(invalid);
            SendError(invalid);
            KeepPending();
            return;
        }

        if (outcome.Error is not { } e)
        {
            if (diskFull)
            {
                diskFull = false;
                Log.Info("SavedData::Save: the disk has room again and the store is saved");
            }

            return;
        }

        string message = $"SavedData::Save: {e.GetType().Name}: {e.Message}";
        bool full = Engine.Storage.AtomicFile.IsDiskFull(e);
        if (!full || !diskFull)
        {
            Log.Error(full ? message + " (the disk is full: the last saved state is kept, and saving is tried again every second)" : message);
            SendError(message);
        }

        diskFull = full;
        KeepPending();
    }

    /// <summary>Null when the file reads back to exactly the pairs written, else the reason.</summary>
    private static string? CheckWrittenFile(string path, List<KeyValuePair<string, ReadOnlyMemory<char>>> expected)
    {
        if (!File.Exists(path))
        {
            return "SavedData::IsJsonFileValid: saved data doesn't exists";
        }

        int length = 0;
        using (SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long size = RandomAccess.GetLength(handle);
            if (size > int.MaxValue / 2)
            {
                return "SavedData::IsJsonFileValid: the written file is too large";
            }

            if (saveReadBack.Length < size)
            {
                // The room of the save's bytes, which is kept for the longest file: sized to this
                // file, a file that grows (a house's trash past the padded length) made a new one
                // at every save.
                saveReadBack = new byte[Math.Max(size, saveBytes.Length)];
            }

            // Reads may come back short; a read of nothing is the end of the file.
            int read;
            while (length < size && (read = RandomAccess.Read(handle, saveReadBack.AsSpan(length, (int)size - length), length)) > 0)
            {
                length += read;
            }
        }

        string? reason = SavedDataFormat.Verify(saveReadBack.AsSpan(0, length), expected);
        return reason is null ? null : "SavedData::IsJsonFileValid: " + reason;
    }

    private static void KeepPending()
    {
        has_modifications = true;
        time_since_first_modification = 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SavedData: could not delete {path}: {e.Message}");
        }
    }

    private static int RoundedPlayTime()
    {
        double rounded = Math.Round(total_play_time, MidpointRounding.ToEven);
        return double.IsNaN(rounded) ? 0 : (int)Math.Clamp(rounded, int.MinValue, int.MaxValue);
    }

    /// <summary>Per-frame step: play time, and the autosave one second after the first unsaved change.</summary>
    public static void Update()
    {
        if (!s_initialized)
        {
            return;
        }

        double delta = Time.DeltaTime;
        total_play_time += delta;
        if (writer.Busy)
        {
            if (!writer.TryTake(out SaveOutcome outcome))
            {
                // The last autosave is still on its way to disk; the next one waits for it.
                if (has_modifications)
                {
                    time_since_first_modification += delta;
                }

                return;
            }

            Finish(outcome);
        }

        if (has_modifications)
        {
            time_since_first_modification += delta;
            if (time_since_first_modification >= AUTOSAVE_TIMEOUT)
            {
                if (!WriteBehind)
                {
                    Save();
                }
                else if (Snapshot(out SaveFiles files, out int length))
                {
                    writer.Begin(files, length);
                }
            }
        }
    }

    /// <summary>Marks the store changed; the autosave clock runs from the first change after a save.</summary>
    public static void SetModified()
    {
        if (!has_modifications)
        {
            has_modifications = true;
            time_since_first_modification = 0;
        }
    }

    /// <summary>Erases all progress: the three files and every pair. Nothing is written until the next change.</summary>
    public static void Clear()
    {
        EnsureInitialized(nameof(Clear));
        if (pairs is null)
        {
            return;
        }

        CompleteWrite();

        foreach (string name in new[] { SAVED_DATA_FILE, SAVED_DATA_FILE_TEMP, SAVED_DATA_FILE_BACKUP })
        {
            string path = PathOf(name);
            if (File.Exists(path))
            {
                TryDelete(path);
            }
        }

        pairs.Clear();
    }

    // Error report ----------------------------------------------------------------------------

    /// <summary>Reports a save-file failure to the publisher, at most <see cref="ERROR_LIMIT"/> times per run.</summary>
    public static void SendError(string message)
    {
        if (error_counter >= ERROR_LIMIT)
        {
            return;
        }

        error_counter++;
        try
        {
            SavedDataHost.SendErrorReport(message);
        }
        catch (Exception e)
        {
            Log.Warning($"SavedData: the error report failed: {e.Message}");
        }
    }

    // Access ----------------------------------------------------------------------------------

    public static bool HasKey(string key)
    {
        if (!s_initialized)
        {
            Init();
        }

        return key is not null && pairs is not null && pairs.ContainsKey(key);
    }

    public static string? GetString(string key, string? defaultValue)
    {
        EnsureInitialized(nameof(GetString));
        return key is not null && pairs is not null && pairs.TryGetString(key, out string? value) ? value : defaultValue;
    }

    /// <summary>The stored integer; a text that is not one gives the default and a warning.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        EnsureInitialized(nameof(GetInt));
        return TryLookup(key, out ReadOnlySpan<char> text) ? ParseInt(key, text, defaultValue) : defaultValue;
    }

    /// <summary>The stored number; a text that is not one gives the default and a warning.</summary>
    public static double GetDouble(string key, double defaultValue)
    {
        EnsureInitialized(nameof(GetDouble));
        return TryLookup(key, out ReadOnlySpan<char> text) ? ParseDouble(key, text, defaultValue) : defaultValue;
    }

    /// <summary>The stored date and time; a text that is not one gives the default and a warning.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        EnsureInitialized(nameof(GetDateTime));
        if (!TryLookup(key, out ReadOnlySpan<char> text))
        {
            return defaultValue;
        }

        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value))
        {
            return value;
        }

        WarnUnreadable(key, text.ToString(), "a date and time");
        return defaultValue;
    }

    /// <summary>A JSON text stored with <see cref="SetJSON(string, string?)"/>, with its quotes unescaped.</summary>
    public static string? GetJSON(string key, string? defaultValue) =>
        GetString(key, defaultValue)?.Replace("\\\"", "\"", StringComparison.Ordinal);

    public static void SetString(string key, string? value)
    {
        if (Writable(key))
        {
            pairs!.SetString(key, value);
            SetModified();
        }
    }

    /// <summary>
    /// Stores the text of <paramref name="value"/>. A new string is made only when the text differs
    /// from the stored one, so values saved again unchanged (every second in the house) cost nothing;
    /// a short text met before (positions and meters come back to the same ones) is reused.
    /// </summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => SetText(key, value, reuse: true);

    public static void SetInt(string key, int value)
    {
        Span<char> text = stackalloc char[FormatBuffer];
        SetText(key, FormatInt(value, text), reuse: false);
    }

    // A meter falls through new values all play long: its text is rewritten in the key's own buffer.
    public static void SetDouble(string key, double value)
    {
        Span<char> text = stackalloc char[FormatBuffer];
        SetText(key, FormatDouble(value, text), reuse: false);
    }

    /// <summary>Stores a date and time as invariant text, so it reads back the same in any culture.</summary>
    public static void SetDateTime(string key, DateTime value)
    {
        Span<char> text = stackalloc char[FormatBuffer];
        SetText(
            key,
            value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture) ? text[..length] : value.ToString(CultureInfo.InvariantCulture),
            reuse: false);
    }

    // Counters and clocks only grow: their texts are not kept in the shared table, so they cannot crowd out the ones that come back.
    private static void SetText(string key, ReadOnlySpan<char> value, bool reuse)
    {
        if (Writable(key))
        {
            pairs!.Set(key, value, shared: reuse);
            SetModified();
        }
    }

    private static bool Writable(string key)
    {
        EnsureInitialized(nameof(SetString));
        if (key is null || pairs is null)
        {
            Log.Warning("SavedData.SetString: no key or no store; the value was not stored");
            return false;
        }

        return true;
    }

    public static void SetJSON(string key, string? json) => SetString(key, json?.Replace("\"", "\\\"", StringComparison.Ordinal));

    /// <summary>
    /// Stores <paramref name="record"/> as <see cref="SetJSON(string, string?)"/> stores its JSON, straight
    /// in its stored form and into the key's own buffer: lists rewritten on every change make no new text.
    /// </summary>
    public static void SetJSON(string key, object record)
    {
        if (Writable(key))
        {
            pairs!.SetRecord(key, record);
            SetModified();
        }
    }

    /// <summary>
    /// Makes room for a record's stored text of up to <paramref name="length"/> characters (its
    /// quotes escaped), so a list that grows in play (the trash lying in the house) is saved into
    /// buffers made once instead of ones doubled as it grows.
    /// </summary>
    public static void ReserveJSON(string key, int length)
    {
        if (pairs is null)
        {
            SavedTexts.ReserveAhead(key, length);
        }
        else
        {
            pairs.Reserve(key, length);
        }

        SavedDataFormat.ReserveReadBack(length);

        // The saves copy every kept text: room for this one at its longest beside the others.
        int copied = (pairs?.BufferedChars() ?? 0) + length;
        if (saveSlotTexts.Length < copied)
        {
            saveSlotTexts = new char[copied];
        }

        // And the save's text and bytes room for the file with every kept text at its longest: past
        // the padded length (a house of many pets and its trash) a save would grow them again and again.
        int fileText = SavedDataFormat.FileLength + 16 + copied;
        if (saveText.Capacity < fileText)
        {
            saveText = new System.Text.StringBuilder(fileText);
        }

        int fileBytes = SavedDataFormat.MaxByteCount(fileText);
        if (saveBytes.Length < fileBytes)
        {
            // The worker may still be writing the bytes of the last save.
            CompleteWrite();
            saveBytes = new byte[fileBytes];
        }
    }

    // Helpers ---------------------------------------------------------------------------------

    private static string PathOf(string name)
    {
        string root = Application.PersistentDataPath;
        if (root != pathsRoot)
        {
            paths.Clear();
            pathsRoot = root;
        }

        if (!paths.TryGetValue(name, out string? path))
        {
            path = Path.Combine(root, name);
            paths[name] = path;
        }

        return path;
    }

    // Room for any int, double ("G15") or invariant date as text.
    private const int FormatBuffer = 64;

    private static ReadOnlySpan<char> FormatInt(int value, Span<char> buffer) =>
        value.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture)
            ? buffer[..length]
            : value.ToString(CultureInfo.InvariantCulture);

    private static ReadOnlySpan<char> FormatDouble(double value, Span<char> buffer) =>
        value.TryFormat(buffer, out int length, "G15", CultureInfo.InvariantCulture)
            ? buffer[..length]
            : FormatDouble(value);

    private static string? Lookup(string key) =>
        key is not null && pairs is not null && pairs.TryGetString(key, out string? value) ? value : null;

    private static bool TryLookup(string key, out ReadOnlySpan<char> text)
    {
        text = default;
        return key is not null && pairs is not null && pairs.TryGetText(key, out text);
    }

    /// <summary>Doubles keep 15 significant digits and a "." separator on every device.</summary>
    private static string FormatDouble(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    private static int ParseInt(string key, string? text, int defaultValue) =>
        text is null ? defaultValue : ParseInt(key, text.AsSpan(), defaultValue);

    private static int ParseInt(string key, ReadOnlySpan<char> text, int defaultValue)
    {
        // Invariant first (how this store writes), then the device culture (older values).
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            || int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        WarnUnreadable(key, text.ToString(), "an integer");
        return defaultValue;
    }

    private static double ParseDouble(string key, string? text, double defaultValue) =>
        text is null ? defaultValue : ParseDouble(key, text.AsSpan(), defaultValue);

    private static double ParseDouble(string key, ReadOnlySpan<char> text, double defaultValue)
    {
        // No group separators in the invariant pass, so an older "0,5" is not read as 5.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        WarnUnreadable(key, text.ToString(), "a number");
        return defaultValue;
    }

    private static void WarnUnreadable(string key, string text, string what) =>
        Log.Warning($"SavedData: the value of '{key}' is not {what} ('{text}'); using the default");

    /// <summary>Opens the store on first use when the root component has not done it yet.</summary>
    private static void EnsureInitialized(string caller)
    {
        if (s_initialized || initializing || EngineRuntime.CurrentOrNull is null)
        {
            return;
        }

        Log.Warning($"SavedData.{caller} before Init; opening the store now");
        Init();
    }

    private static void Reset()
    {
        // A write still running for the last engine lands before its folder can go away.
        if (writer.Busy)
        {
            writer.Wait();
        }

        WriteBehind = false;
        pairs = null;
        player_id = null;
        first_run = false;
        session_num = 1;
        total_play_time = 0;
        first_launch_timestamp = 0;
        error_counter = 0;
        has_modifications = false;
        time_since_first_modification = 0;
        s_initialized = false;
        initializing = false;
        StepHook = null;
        Disk = new SavedDataDisk();
        diskFull = false;
        paths.Clear();
        pathsRoot = null;
    }
}
