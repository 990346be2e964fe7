namespace TovBasic.Common;

/// <summary>Anything the message client can send: it turns itself into body bytes and back.</summary>
public interface IMessage
{
    /// <summary>Produces the message's body bytes.</summary>
    void ToData(out byte[] d);

    /// <summary>Fills the message from body bytes.</summary>
    void FromData(byte[] d);
}
