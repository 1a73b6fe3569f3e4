using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Infrastructure.Touches;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{
    // Trash is dropped and picked up all through play: a picked-up piece is kept, switched off,
    // and put down again for the next piece of its kind instead of a new object being made, and
    // its record serves the next piece dropped. Enough of each kind the pets drop are made when
    // the house starts that drops cost nothing before the first pieces come back.
    private Stack<SceneObject>?[] keptTrash = [];
    private readonly HashSet<SceneObject> trashPieces = [];
    private readonly Stack<TrashData> spareTrashRecords = new();

    // Template 3 is the floor coin, which the pets never drop.
    private const int FloorCoinTrash = 3;

    /// <summary>
    /// Pieces of each kind the pets drop made when the house starts: the whole trash cap, since the
    /// kinds are drawn at random and the trash lying up to the cap may all be of one kind.
    /// </summary>
    public static int TrashStock(int pets) => TrashCap(pets);

    /// <summary>
    /// Drops a new piece of trash of template <paramref name="type"/> at <paramref name="at"/>: its
    /// record (where it lies, its type, one coin) goes on its touch target and into the saved list.
    /// Null without a template.
    /// </summary>
    public TrashData? DropTrash(int type, Vector3 at)
    {
        if (PlaceTrash(type, at) is not { } piece)
        {
            return null;
        }

        Vector3 p = piece.Transform.Position;
        TrashData record = spareTrashRecords.Count > 0 ? spareTrashRecords.Pop() : new TrashData();
        record.x = p.X;
        record.z = p.Z;
        record.type = (byte)type;
        record.coinAmount = 1;
        record.go = piece;
        HouseTrash.Attach(piece, record);
        listTrash.list.Add(record);
        SaveTrash();
        return record;
    }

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
            // The record has left the list; unless the list still names it, it serves the next drop.
            if (touch.trashData is { } record && !listTrash.list.Contains(record))
            {
                record.go = null;
                spareTrashRecords.Push(record);
            }

            touch.trashData = null;
        }

        Kept(type).Push(piece);
        return true;
    }

    // The pets the stock was made for; 0 until the house has restored its pets.
    private int trashStockedFor;

    /// <summary>
    /// Stocks trash for <paramref name="pets"/> pets: at the restore, and again for a pet that comes
    /// later (a newborn), since more pets drop more and the stock was made for fewer.
    /// </summary>
    private void StockTrashFor(int pets)
    {
        trashStockedFor = pets;
        StockTrash(TrashStock(pets));
    }

    /// <summary>Tops the stock up when a pet joined the house after it restored its pets.</summary>
    private void StockTrashForNewPet()
    {
        if (trashStockedFor > 0 && animals.Count > trashStockedFor)
        {
            StockTrashFor(animals.Count);
        }
    }

    private void StockTrash(int perKind)
    {
        int stocked = 0;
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

            stocked += kept.Count;
        }

        // A record for every piece kept, and room in the list and its saved text for them all.
        while (spareTrashRecords.Count < stocked)
        {
            spareTrashRecords.Push(new TrashData());
        }

        int most = listTrash.list.Count + stocked;
        listTrash.list.EnsureCapacity(most);
        SavedData.ReserveJSON(SaveKeys.TrashList, 16 + most * SavedTrashRecordLength);
    }

    // The longest stored text of one trash record, its quotes escaped and a comma after it.
    private const int SavedTrashRecordLength = 96;

    private Stack<SceneObject> Kept(int type)
    {
        if (keptTrash.Length < prefabsTrash.Length)
        {
            Array.Resize(ref keptTrash, prefabsTrash.Length);
        }

        return keptTrash[type] ??= new Stack<SceneObject>();
    }
}
