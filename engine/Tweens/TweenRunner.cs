namespace Engine;

/// <summary>Advances running tweens once per frame, after the late hooks.</summary>
public sealed class TweenRunner
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
