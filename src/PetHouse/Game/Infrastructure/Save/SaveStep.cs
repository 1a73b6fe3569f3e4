namespace Quoxabee;

/// <summary>The points of a save at which tests can cut it off.</summary>
internal enum SaveStep
{
    /// <summary>Before anything is written.</summary>
    Writing,

    /// <summary>The temporary file is written and flushed to disk.</summary>
    TempWritten,

    /// <summary>The temporary file parsed back to the store's pairs.</summary>
    Verified,

    /// <summary>The temporary file replaced the main file.</summary>
    Swapped,
}
