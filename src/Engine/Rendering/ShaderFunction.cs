namespace Engine.Rendering;

/// <summary>Computes the colour written to one pixel.</summary>
public delegate Color ShaderFunction(in ShaderContext context);
