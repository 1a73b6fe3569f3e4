namespace Engine.Bundles;

/// <summary>The kinds of asset a bundle can hold, as named in its index.</summary>
internal static class BundleAssetKind
{
    public const string Text = "text";
    public const string Texture = "texture";
    public const string Template = "template";
    public const string Manifest = "manifest";
}
