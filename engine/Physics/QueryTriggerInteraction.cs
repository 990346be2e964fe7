namespace Engine;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Never report trigger volumes.</summary>
    Ignore = 1,
    /// <summary>Always report trigger volumes.</summary>
    Collide = 2,
}
