using TovBasic.Common;

namespace Harbo.Base;

/// <summary>Base of future requests that carry kind, type and machine; no message of the game derives from it.</summary>
public abstract class DataBase : JsonMessage
{
    /// <summary>Kind number of the game (1).</summary>
    public int KindID;

    /// <summary>Type number (1).</summary>
    public int TypeID;

    /// <summary>The device's machine id.</summary>
    public string Machine;

    /// <summary>Sets kind 1, type 1 and this device's machine id.</summary>
    protected DataBase()
    {
        KindID = 1;
        TypeID = 1;
        Machine = CommonTool.GetMachineID();
    }
}
