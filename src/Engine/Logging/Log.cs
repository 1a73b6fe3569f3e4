using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The engine log. Every line goes to the <see cref="MessageReceived"/> listeners (the console,
/// the in-game log window, tests); <see cref="Enabled"/> switches the whole logger off.
/// </summary>
public static class Log
{
    public delegate void MessageHandler(string text, string stackTrace, LogLevel level);

    /// <summary>Raised for every line written while the logger is on, on the thread that wrote it.</summary>
    public static event MessageHandler? MessageReceived;

    public static bool Enabled { get; set; } = true;

    /// <summary>Also write lines to standard error; the host turns this on, tests leave it off.</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context, null);

    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context, null);

    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context, null);

    public static void Assert(bool condition, string text, object? context = null)
    {
        if (!condition)
        {
            Write(LogLevel.Assert, text, context, null);
        }
    }

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception.StackTrace);

    private static void Write(LogLevel level, string text, object? context, string? stackTrace)
    {
        if (!Enabled)
        {
            return;
        }

        string line = context is null ? text : $"{text} [{context}]";
        string trace = stackTrace ?? (level >= LogLevel.Error ? new StackTrace(2, false).ToString() : string.Empty);
        if (EchoToConsole)
        {
            Console.Error.WriteLine($"[{level}] {line}");
        }

        MessageReceived?.Invoke(line, trace, level);
    }

    internal static void ClearListeners() => MessageReceived = null;
}
