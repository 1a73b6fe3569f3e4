/*
 * Describes a scene as a level name and a flat list of placed objects, in which an object refers
 * to its parent by name. The nested vector and quaternion types convert to and from
 * System.Numerics component by component, so a round trip keeps the values.
 */
namespace PetHouse.Content.Bundles;

/// <summary>A scene's object layout record.</summary>
public sealed class SceneConfigData
{
    public string LevelName = string.Empty;
    public List<SceneObject> SceneObjects = new();

    public sealed class SceneObject
    {
        public string AssetName = string.Empty;
        public Vector3 Position = new();
        public Vector3 Scale = new();
        /// <summary>
        /// Starts as 0, 0, 0, 0, which is not the identity rotation (w = 1).
        /// </summary>
        public Quaternion Rotation = new();
        public string ParentName = string.Empty;
    }

    public sealed class Vector3
    {
        public float x;
        public float y;
        public float z;

        public static Vector3 From(System.Numerics.Vector3 v) => new() { x = v.X, y = v.Y, z = v.Z };

        public System.Numerics.Vector3 ToVector3() => new(x, y, z);
    }

    public sealed class Quaternion
    {
        public float x;
        public float y;
        public float z;
        public float w;

        public static Quaternion From(System.Numerics.Quaternion q) => new() { x = q.X, y = q.Y, z = q.Z, w = q.W };

        public System.Numerics.Quaternion ToQuaternion() => new(x, y, z, w);
    }
}
