using System.Numerics;
using Engine.Core;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House;

public partial class World
{
    // Trash is dropped and picked up all through play: a picked-up piece is kept, switched off,
    // and put down again for the next piece of its kind instead of a new object being made. A few
    // of each kind the pets drop are made when the house starts, so that drops cost nothing before
    // the first pieces come back.
    private Stack<SceneObject>?[] keptTrash = [];
    private readonly HashSet<SceneObject> trashPieces = [];

    // Template 3 is the floor coin, which the pets never drop.
    private const int FloorCoinTrash = 3;

    /// <summary>Pieces of each kind the pets drop made when the house starts: the trash cap's share of each kind.</summary>
    public static int TrashStock(int pets, int kinds) => kinds <= 1 ? TrashCap(pets) : (TrashCap(pets) + kinds - 2) / (kinds - 1);

    /// <summary>A piece of trash of template <paramref name="type"/> at <paramref name="at"/> under the house's objects; null without a template.</summary>
    public SceneObject? PlaceTrash(int type, Vector3 at)
    {
        if (type < 0 || type >= prefabsTrash.Length || prefabsTrash[type] is not { } template || template == null)
        {
            return null;
        }

        Stack<SceneObject>? kept = type < keptTrash.Length ? keptTrash[type] : null;
        while (kept is { Count: > 0 })
        {
            SceneObject piece = kept.Pop();
            if (!IsAlive(piece))
            {
                trashPieces.Remove(piece);
                continue;
            }

            piece.Transform.Position = at;
            piece.Transform.Rotation = Quaternion.Identity;
            piece.SetActive(true);
            return piece;
        }

        SceneObject made = SceneObject.Instantiate(template, at, Quaternion.Identity, gameParent?.Transform);
        trashPieces.Add(made);
        return made;
    }

    /// <summary>Takes a picked-up piece out of play for reuse; false when it is not a piece made here, to be destroyed as before.</summary>
    public bool KeepTrash(SceneObject piece, int type)
    {
        // Floor coins are marked as taken by their spawner and not reused.
        if (type == FloorCoinTrash || !trashPieces.Contains(piece) || type < 0 || type >= prefabsTrash.Length || !IsAlive(piece))
        {
            return false;
        }

        piece.SetActive(false);
        if (piece.GetComponentInChildren<Touchable>(true) is { } touch)
        {
            touch.trashData = null;
        }

        Kept(type).Push(piece);
        return true;
    }

    private void StockTrash(int perKind)
    {
        for (int type = 0; type < prefabsTrash.Length; type++)
        {
            if (type == FloorCoinTrash || prefabsTrash[type] is not { } template || template == null)
            {
                continue;
            }

            Stack<SceneObject> kept = Kept(type);
            while (kept.Count < perKind)
            {
                SceneObject piece = SceneObject.Instantiate(template, gameParent?.Transform);
                piece.SetActive(false);
                trashPieces.Add(piece);
                kept.Push(piece);
            }
        }
    }

    private Stack<SceneObject> Kept(int type)
    {
        if (keptTrash.Length < prefabsTrash.Length)
        {
            Array.Resize(ref keptTrash, prefabsTrash.Length);
        }

        return keptTrash[type] ??= new Stack<SceneObject>();
    }
}
