namespace Quoxabee;

/// <summary>
/// What the save store needs from outside: where its error reports go and how they are sent.
/// The host sets the endpoint from its settings; tests replace the sender to count reports.
/// </summary>
public static class SavedDataHost
{
    /// <summary>The loopback stand-in of the publisher's event server; real builds set their own.</summary>
    public const string DefaultEventEndpointBaseAddress = "http://127.0.0.1:5090/publisher";

    /// <summary>Scheme, host, port and optional path prefix of the publisher's event endpoint (a setting).</summary>
    public static string EventEndpointBaseAddress { get; set; } = DefaultEventEndpointBaseAddress;

    /// <summary>Sends one error report, fire and forget; must not throw and must not wait for the answer.</summary>
    public static Action<string> SendErrorReport { get; set; } = SavedDataErrorReport.Send;
}
