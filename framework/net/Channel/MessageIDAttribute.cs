namespace TovBasic.Common;

/// <summary>Gives a message class its message id; read from the class itself, never from a base class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class MessageIDAttribute : Attribute
{
    /// <summary>Main id: the group of messages.</summary>
    public uint main;

    /// <summary>Sub id within the group.</summary>
    public uint sub;

    /// <summary>Stores both ids.</summary>
    public MessageIDAttribute(uint main, uint sub)
    {
        this.main = main;
        this.sub = sub;
    }
}
