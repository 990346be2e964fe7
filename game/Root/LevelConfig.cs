/// <summary>
/// The tuning asset "Config/LevelConfig". Per-step amounts are per physics step (0.02 s);
/// <see cref="AllLevel"/> is indexed by the level number itself, so entry 0 is unused in normal play.
/// </summary>
public class LevelConfig : DataAsset
{
    public float PlayerMoveUp;
    public float PlayerActionUp;
    public float PlayerStayHandleUpOne;
    public float PlayerStayHandleUpTwo;
    public float PlayerMoveHandleLow;
    public float PlayerlittleFartDown;
    public float PlayerBigFartDown;
    public float PlayerBigScale;
    public float AddFartForce;
    public float PlayerBigFartCao;
    public float FartBiggerSpeed;
    public float FartResetSpeed;
    public float BigUpSpeed;
    public float BigDownSpeed;
    public float NPCRunSpeed;
    public float NPCWarningTime;
    public float NPCShatdownTime;
    public float NPCDialogueTime;
    public float NPCHugTime;
    public float NPCRedFaceSpeed;
    public float NPCRedFaceReturn;
    public Vector3 CameraDirection;
    public ALevelConfig[] AllLevel = Array.Empty<ALevelConfig>();

    /// <summary>The entry of <paramref name="level"/>, or null (with an error line) when the asset has none.</summary>
    public ALevelConfig? GetLevel(int level)
    {
        if (AllLevel is not null && level >= 0 && level < AllLevel.Length && AllLevel[level] is not null)
            return AllLevel[level];
        Log.Error($"LevelConfig has no AllLevel entry for level {level} ({AllLevel?.Length ?? 0} entries)");
        return null;
    }
}
