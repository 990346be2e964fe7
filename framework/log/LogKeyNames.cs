/// <summary>Placeholder removed when the keyed logger lands.</summary>
internal static class LogKeyNames { }
