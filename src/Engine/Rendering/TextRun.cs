namespace Engine.Rendering;

/// <summary>A piece of a label with one style, from its rich-text tags.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, float SizeScale, float? MonospaceEm);
