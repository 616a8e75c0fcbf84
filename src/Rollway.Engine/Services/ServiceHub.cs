namespace Rollway.Engine;

/// <summary>The local stand-ins for outside services (advertising, analytics, review, social).</summary>
public sealed class ServiceHub
{
}
