using Engine.Rendering;

namespace Engine.Imaging;

/// <summary>Pixels of a decoded picture, bottom row first.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels);
