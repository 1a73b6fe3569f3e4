namespace Engine.Physics;

/// <summary>How the values of two touching materials combine; the higher-ranked mode of the two wins.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
