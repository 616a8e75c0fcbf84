namespace Rollway.Engine;

/// <summary>A state machine of simple animations driven by trigger parameters such as "Play".</summary>
public sealed class Animator : Component
{
    public string CurrentState { get; private set; } = "";
    public void SetTrigger(string name) => throw new NotImplementedException();
    public bool HasTrigger(string name) => false;
}
