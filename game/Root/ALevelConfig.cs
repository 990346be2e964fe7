/// <summary>Gas bar of one level: its capacity and the starting gas value.</summary>
[Serializable]
public class ALevelConfig
{
    public float FartAll;
    public float FartStart;
}
