namespace Rollway.Desktop;

/// <summary>What the drawer holds on the GPU: native meshes, textures, shader programs and off-screen targets.</summary>
internal readonly record struct DrawerHoldings(int Meshes, int Textures, int Programs, int Targets);
