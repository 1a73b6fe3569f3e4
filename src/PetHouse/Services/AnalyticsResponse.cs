using Engine.Routines;

namespace PetHouse.Services;

/// <summary>
/// One HTTP exchange of the analytics services; a routine yields it and resumes on the first
/// frame after the answer (or the failure) arrived. Finished on the main thread only.
/// </summary>
public sealed class AnalyticsResponse : AsyncOperation
{
    /// <summary>The HTTP status; 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body as text (also for error statuses).</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Null on success; "&lt;code&gt; &lt;reason&gt;" for an error status; the failure's text otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>No answer at all: no connection, a cut connection, a time-out.</summary>
    public bool IsTransportError => Error is not null && StatusCode == 0;

    public bool IsSuccess => Error is null;

    /// <summary>Completes the exchange; main thread only.</summary>
    public void Complete(int statusCode, string text, string? error)
    {
        StatusCode = statusCode;
        Text = text;
        Error = error;
        Finish();
    }
}
