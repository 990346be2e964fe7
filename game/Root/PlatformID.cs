/// <summary>Store platforms; <see cref="GameConst.Platfrom"/> holds <see cref="Google"/>.</summary>
public enum PlatformID
{
    Google = 1,
    AppStore = 2,
    TapTap = 3,
}
