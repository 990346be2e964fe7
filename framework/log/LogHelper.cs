/// <summary>The game's table of logger keys and their names.</summary>
public class LogHelper
{
    /// <summary>Developer key 1 (UI manager, state machine "no state").</summary>
    public const uint MKA = 0x1;

    /// <summary>Developer key 2 (state machine "LastState is null").</summary>
    public const uint MKB = 0x2;

    /// <summary>Developer key 3: the bits of <see cref="MKA"/> and <see cref="MKB"/> together.</summary>
    public const uint MKC = 0x3;

    /// <summary>Message client traces.</summary>
    public const uint Net = 0x10000;

    /// <summary>Asset loader traces.</summary>
    public const uint CLIENT_HOT = 0x20000;

    /// <summary>Framework errors and notices.</summary>
    public const uint SYS = 0x40000;

    /// <summary>Mask value that silences every key.</summary>
    public const uint NOLOG = 0;

    /// <summary>Mask value that opens every key.</summary>
    public const uint ALLLOG = 0xFFFFFFFF;

    /// <summary>Registers the names of the keys above, then opens every key.</summary>
    public static void Init()
    {
        XDebug.AddKeyInfo(MKA, "mka");
        XDebug.AddKeyInfo(MKB, "mkb");
        XDebug.AddKeyInfo(MKC, "mkc");
        XDebug.AddKeyInfo(Net, "net");
        XDebug.AddKeyInfo(CLIENT_HOT, "c_hot");
        XDebug.AddKeyInfo(SYS, "sys");
        XDebug.SetLogActive(ALLLOG);
    }

    /// <summary>The game's end hook: releases the log file writer.</summary>
    public static void OnGameOver() => XDebug.SafeReleaseWriteOut();
}
