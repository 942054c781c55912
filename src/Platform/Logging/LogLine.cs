/*
 * Pairs a level with its text, kept without the output prefix.
 */
namespace Platform.Logging;

public readonly record struct LogLine(LogLevel Level, string Text);
