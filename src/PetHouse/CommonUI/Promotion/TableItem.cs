/*
 * Adds nothing to MoreGameBaseItem but a distinct, serializable type.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class TableItem : MoreGameBaseItem
{
}
