using System.Numerics;
using Engine.Rendering;

namespace PetHouse.Framework;

/// <summary>What a localised label shows for one language.</summary>
[Serializable]
public sealed class TextInfo
{
    /// <summary>Lower-cased language name the entry is for ("chinese").</summary>
    public string langKey = string.Empty;
    public string key = string.Empty;
    public string text = string.Empty;
    public Font? font;
    public Vector2 offset;
}
