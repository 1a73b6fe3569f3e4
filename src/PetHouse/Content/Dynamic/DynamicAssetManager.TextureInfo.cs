using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Content.Dynamic;

public sealed partial class DynamicAssetManager
{
    /// <summary>One cached file: its texture while it lives, and how many users hold it.</summary>
    public sealed class TextureInfo
    {
        private int users;

        public int count
        {
            get => users;
            set => users = Math.Max(0, value);
        }

        public Texture2D? texture { get; set; }

        public bool writeable { get; set; }

        public string path { get; set; } = string.Empty;

        public string gameObjectName { get; set; } = string.Empty;

        /// <summary>Destroys the texture when nobody uses it, or always with <paramref name="force"/>.</summary>
        public void Dispose(bool force)
        {
            if ((count == 0 || force) && texture is not null)
            {
                EngineObject.Destroy(texture);
                texture = null;
            }
        }

        /// <summary>One frame later, <see cref="Dispose(bool)"/> without force.</summary>
        public IEnumerator Dispose()
        {
            yield return null;
            Dispose(false);
        }
    }
}
