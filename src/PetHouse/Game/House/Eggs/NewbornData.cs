namespace PetHouse.Game.House.Eggs;

/// <summary>Newborn tuning of one serial number: how long it sleeps after a meal and how many meals it needs.</summary>
[Serializable]
public sealed class NewbornData
{
    public float sleepDuration = 10f;
    public int feedingCount = 3;

    public NewbornData()
    {
    }

    public NewbornData(float sleepDuration, int feedingCount)
    {
        this.sleepDuration = sleepDuration;
        this.feedingCount = feedingCount;
    }
}
