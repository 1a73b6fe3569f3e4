namespace PetHouse.CommonUI.Promotion;

/// <summary>Something that can be turned to a page.</summary>
public interface IPage
{
    void ShowPage(int index);
}
