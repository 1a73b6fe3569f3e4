namespace PetHouse.Game.Infrastructure;

/// <summary>A parameterless callback run at the end of a shared animation.</summary>
#pragma warning disable CA1711 // the callback type's established name
public delegate void ED_Void();
#pragma warning restore CA1711
