/*
 * Serializable holder of a number and two initially empty texts.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class ReportResponseModel
{
    public int act;
    public string msg = string.Empty;
    public string data = string.Empty;
}
