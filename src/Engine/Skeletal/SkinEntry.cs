namespace Engine.Skeletal;

/// <summary>One attachment of a skin, under its slot index and name.</summary>
public readonly record struct SkinEntry(int SlotIndex, string Name, Attachment Attachment);
