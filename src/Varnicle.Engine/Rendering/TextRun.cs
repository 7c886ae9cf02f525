namespace Varnicle.Engine.Rendering;

/// <summary>A stretch of one line in one colour: characters [Start, Start+Length) drawn at X.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float X, float Width, int Line);
