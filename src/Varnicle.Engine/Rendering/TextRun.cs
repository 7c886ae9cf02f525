namespace Varnicle.Engine.Rendering;

/// <summary>
/// A stretch of one line in one colour and one font: characters [Start, Start+Length) drawn at X,
/// in the monospaced font when <see cref="Monospace"/> is set.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float X, float Width, int Line, bool Monospace = false);
