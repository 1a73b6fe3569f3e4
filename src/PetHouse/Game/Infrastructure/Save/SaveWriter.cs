namespace Quoxabee;

/// <summary>The three save files of one data folder, and the folder.</summary>
internal readonly record struct SaveFiles(string Main, string Temp, string Backup, string Folder);

/// <summary>How a save's file steps ended: an error, a file that read back wrong, or (neither) saved; and a warning to log.</summary>
internal readonly record struct SaveOutcome(Exception? Error, string? Invalid, string? Note);

/// <summary>
/// One worker thread that writes one save at a time, so the engine thread never waits for the
/// disk. The engine thread hands it a snapshot, may look whether it is done at any frame, and
/// waits for it before anything else touches the files. Handing over and taking back allocate
/// nothing: the house autosaves every second.
/// </summary>
internal sealed class SaveWriter
{
    private readonly Func<SaveFiles, int, SaveOutcome> write;
    private readonly object gate = new();
    private Thread? thread;
    private bool handedOver;
    private bool done;
    private SaveFiles files;
    private int length;
    private SaveOutcome outcome;

    public SaveWriter(Func<SaveFiles, int, SaveOutcome> write) => this.write = write;

    /// <summary>A save handed over and not yet taken back (the engine thread's view).</summary>
    public bool Busy { get; private set; }

    public void Begin(SaveFiles saveFiles, int byteCount)
    {
        if (Busy)
        {
            throw new InvalidOperationException("a save is still being written");
        }

        Busy = true;
        lock (gate)
        {
            files = saveFiles;
            length = byteCount;
            done = false;
            handedOver = true;
            if (thread is null)
            {
                thread = new Thread(Run) { Name = "save writer", IsBackground = true };
                thread.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    /// <summary>The outcome if the write has ended; false while it runs.</summary>
    public bool TryTake(out SaveOutcome result)
    {
        lock (gate)
        {
            if (!Busy || !done)
            {
                result = default;
                return false;
            }

            Busy = false;
            result = outcome;
            return true;
        }
    }

    /// <summary>Waits for the write handed over and takes its outcome.</summary>
    public SaveOutcome Wait()
    {
        lock (gate)
        {
            while (Busy && !done)
            {
                Monitor.Wait(gate);
            }

            Busy = false;
            return outcome;
        }
    }

    private void Run()
    {
        while (true)
        {
            SaveFiles job;
            int bytes;
            lock (gate)
            {
                while (!handedOver)
                {
                    Monitor.Wait(gate);
                }

                handedOver = false;
                job = files;
                bytes = length;
            }

            SaveOutcome result;
            try
            {
                result = write(job, bytes);
            }
            catch (Exception e)
            {
                result = new SaveOutcome(e, null, null);
            }

            lock (gate)
            {
                outcome = result;
                done = true;
                Monitor.PulseAll(gate);
            }
        }
    }
}
