using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The social start-up component.</summary>
public sealed class SocialStartup : Component
{
}
