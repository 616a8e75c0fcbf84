namespace Rollway.Game;

/// <summary>The shared list of ball-type records; entry i is the type <c>Sphere.SetSphere(i)</c> gives.</summary>
public sealed class Spheres
{
    public List<SphereInfo> spheres = new();
}
