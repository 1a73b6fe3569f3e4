/*
 * Stores placement snapshots and named values for scene objects in DataManager's user data, under
 * text keys made of the object's hash code, a tag and, for named values, the caller's key. Because
 * that data belongs to the active scene, a snapshot must be read while the scene it was saved in
 * is active, and it is gone once that scene unloads. Nothing here writes back to a transform: the
 * caller applies what a getter returns.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// Snapshots of an object's placement, and values attached to an object, kept in the active
/// scene's user data under the object's identity plus a tag.
/// </summary>
public static class DataManagerShortcuts
{
    /// <summary>
    /// The tags keep the kinds of snapshot apart, so one object can have all of them stored at
    /// once; two equal tags would overwrite each other's values.
    /// </summary>
    private const string LocalPositionTag = "[SavedLocalPosition]";
    private const string PositionTag = "[SavedPosition]";
    private const string LocalScaleTag = "[SavedLocalScale]";
    private const string LossyScaleTag = "[SavedLossyScale]";
    private const string LocalRotationTag = "[SavedLocalRotation]";
    private const string RotationTag = "[SavedRotation]";
    private const string UserDataTag = "[SavedUserData]";

    /// <summary>
    /// Asked for on each call instead of being cached, so a replaced DataManager instance is picked
    /// up at once.
    /// </summary>
    private static DataManager Data => DataManager.instance;

    // The engine object's instance id is unique among live objects, so a snapshot belongs to one object.
    private static string Key(SceneObject target, string tag) => target.GetHashCode().ToString(CultureInfo.InvariantCulture) + tag;

    /// <summary>
    /// Vector3 is a value type, so the stored copy does not follow later moves of the object;
    /// saving again replaces it.
    /// </summary>
    public static void SaveCurrentLocalPosition(SceneObject target) => Data.SaveUserData(Key(target, LocalPositionTag), target.Transform.LocalPosition);

    /// <summary>
    /// Unboxing null throws a NullReferenceException, so without a saved value this getter fails
    /// instead of returning zero. Check with the matching Contains method first; the other
    /// position, scale and rotation getters behave the same way.
    /// </summary>
    public static Vector3 GetSavedLocalPositon(SceneObject target) => (Vector3)Data.GetUserData(Key(target, LocalPositionTag))!;

    /// <summary>
    /// Deleting a snapshot that was not saved does nothing.
    /// </summary>
    public static void DeleteSavedLocalPositon(SceneObject target) => Data.RemoveUserData(Key(target, LocalPositionTag));

    public static bool ContainsSavedLocalPositon(SceneObject target) => Data.ContainsUserData(Key(target, LocalPositionTag));

    public static void SaveCurrentPosition(SceneObject target) => Data.SaveUserData(Key(target, PositionTag), target.Transform.Position);

    public static Vector3 GetSavedPositon(SceneObject target) => (Vector3)Data.GetUserData(Key(target, PositionTag))!;

    public static void DeleteSavedPositon(SceneObject target) => Data.RemoveUserData(Key(target, PositionTag));

    public static bool ContainsSavedPositon(SceneObject target) => Data.ContainsUserData(Key(target, PositionTag));

    public static void SaveCurrentLocalScale(SceneObject target) => Data.SaveUserData(Key(target, LocalScaleTag), target.Transform.LocalScale);

    public static Vector3 GetSavedLocalScale(SceneObject target) => (Vector3)Data.GetUserData(Key(target, LocalScaleTag))!;

    public static void DeleteSavedLocalScale(SceneObject target) => Data.RemoveUserData(Key(target, LocalScaleTag));

    public static bool ContainsSavedLocalScale(SceneObject target) => Data.ContainsUserData(Key(target, LocalScaleTag));

    public static void SaveCurrentLossyScale(SceneObject target) => Data.SaveUserData(Key(target, LossyScaleTag), target.Transform.LossyScale);

    public static Vector3 GetSavedLossyScale(SceneObject target) => (Vector3)Data.GetUserData(Key(target, LossyScaleTag))!;

    public static void DeleteSavedLossyScale(SceneObject target) => Data.RemoveUserData(Key(target, LossyScaleTag));

    public static bool ContainsSavedLossyScale(SceneObject target) => Data.ContainsUserData(Key(target, LossyScaleTag));

    public static void SaveCurrentLocalRotation(SceneObject target) => Data.SaveUserData(Key(target, LocalRotationTag), target.Transform.LocalRotation);

    /// <summary>
    /// The cast must name the exact type that was stored: rotations are saved as Quaternion, and
    /// unboxing to another type would throw.
    /// </summary>
    public static Quaternion GetSavedLocalRotation(SceneObject target) => (Quaternion)Data.GetUserData(Key(target, LocalRotationTag))!;

    public static void DeleteSavedLocalRotation(SceneObject target) => Data.RemoveUserData(Key(target, LocalRotationTag));

    public static bool ContainsSavedLocalRotation(SceneObject target) => Data.ContainsUserData(Key(target, LocalRotationTag));

    public static void SaveCurrentRotation(SceneObject target) => Data.SaveUserData(Key(target, RotationTag), target.Transform.Rotation);

    public static Quaternion GetSavedRotation(SceneObject target) => (Quaternion)Data.GetUserData(Key(target, RotationTag))!;

    public static void DeleteSavedRotation(SceneObject target) => Data.RemoveUserData(Key(target, RotationTag));

    public static bool ContainsSavedRotation(SceneObject target) => Data.ContainsUserData(Key(target, RotationTag));

    /// <summary>
    /// The caller's key follows the tag: hash code 42 and key "color" give
    /// "42[SavedUserData]color". Equal keys on different objects therefore stay separate, as long
    /// as their hash codes differ.
    /// </summary>
    public static void SaveUserData(SceneObject target, string key, object? value) => Data.SaveUserData(Key(target, UserDataTag + key), value);

    /// <summary>
    /// Unlike the snapshot getters this returns null for a missing key, and also for a stored null;
    /// ContainsUserData tells them apart.
    /// </summary>
    public static object? GetUserData(SceneObject target, string key) => Data.GetUserData(Key(target, UserDataTag + key));

    public static void RemoveUserData(SceneObject target, string key) => Data.RemoveUserData(Key(target, UserDataTag + key));

    public static bool ContainsUserData(SceneObject target, string key) => Data.ContainsUserData(Key(target, UserDataTag + key));
}
