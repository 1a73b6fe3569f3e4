using System.Text.Json;

namespace Host;

/// <summary>
/// The page's JSON messages: every one carries its kind under <see cref="Tag"/>, both ways. The page
/// names the same tag and kinds in wwwroot/picture.js (PageWire.TAG, TO_HOST, TO_PAGE, SOUND_OP).
/// </summary>
internal static class PageMessages
{
    public const string Tag = "t";

    /// <summary>What the page sends.</summary>
    public static class ToHost
    {
        public const string Size = "size";
        public const string Down = "down";
        public const string Move = "move";
        public const string Up = "up";
        public const string Cancel = "cancel";
        public const string Key = "key";
        public const string Visible = "visible";
        public const string Drawn = "drawn";
        public const string Answer = "answer";
        public const string LinkBack = "link-back";
        public const string Stall = "stall";
        public const string PassTime = "pass-time";
    }

    /// <summary>What the host sends.</summary>
    public static class ToPage
    {
        public const string Dialog = "dialog";
        public const string DialogClosed = "dialog-closed";
        public const string Video = "video";
        public const string Link = "link";
        public const string Ended = "ended";
        public const string Probe = "probe";
        public const string Sound = "sound";
    }

    /// <summary>A <see cref="ToPage.Sound"/> message's <c>op</c>: start a sound (or change one playing), or end it.</summary>
    public static class SoundOp
    {
        public const string Play = "play";
        public const string Stop = "stop";
    }

    /// <summary>A message of one of the <see cref="ToPage"/> kinds with its fields, as the page reads it.</summary>
    public static string Event(string kind, params (string Name, object Value)[] fields)
    {
        var message = new Dictionary<string, object>(fields.Length + 1) { [Tag] = kind };
        foreach ((string name, object value) in fields)
        {
            message[name] = value;
        }

        return JsonSerializer.Serialize(message);
    }
}
