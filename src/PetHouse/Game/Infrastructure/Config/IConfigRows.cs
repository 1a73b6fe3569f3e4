namespace PetHouse.Game.Infrastructure.Config;

/// <summary>A generated table class builds its own rows, in their fixed order.</summary>
public interface IConfigRows<T>
{
    static abstract void BuildRows(Action<T> add);
}
