namespace Varnicle.Engine.Rendering;

/// <summary>One laid-out line: its characters, width and runs.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, int FirstRun, int RunCount);
