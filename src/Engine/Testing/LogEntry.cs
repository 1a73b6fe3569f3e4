/*
 * Carries one log message with its level and stack trace, compared by value.
 */
using Engine.Logging;

namespace Engine.Testing;

public sealed record LogEntry(LogLevel Level, string Text, string StackTrace);
