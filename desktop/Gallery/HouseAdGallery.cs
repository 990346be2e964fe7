/*
 * Stages one house ad for a gallery name. Build turns the text after the colon into an ad kind,
 * picks that kind's rule id, puts a level behind the ad if the scene can be read, and adds a Demo.
 * Demo asks the ad centre to load the rule, plays it when the load reports no error, and updates
 * the centre each frame.
 */
using Engine;
using TovBasic.AD;

namespace Desktop.Gallery;

/// <summary>
/// One house ad on screen over a level, played through the ad centre from the shipped rule file:
/// "housead:Interstitial" (the default), "housead:RewardedVideo", "housead:Banner", "housead:Native".
/// </summary>
public static class HouseAdGallery
{
    public const string Name = "housead";

    public static bool Build(string name)
    {
        // "housead" and "housead:" both fall back to Interstitial; "housead:Banner" is longer than
        // 8 characters, so the slice from index 8 gives "Banner".
        var kindName = name.Length > Name.Length + 1 ? name[(Name.Length + 1)..] : nameof(ADType.Interstitial);
        // The match is case-sensitive, so "housead:banner" returns false.
        if (!Enum.TryParse<ADType>(kindName, out var kind)) return false;
        int rule = kind switch
        {
            ADType.RewardedVideo => GameAds.SkipLevelRule,
            ADType.Interstitial => GameAds.BetweenLevelsRule,
            ADType.Banner => 3,
            ADType.Native => 4,
            _ => -1,
        };
        if (rule < 0) return false;
        var level = SceneContent.Read("Scenes/Level1");
        if (level is not null)
        {
            GalleryScenes.RestingGameRoot();
            level.Instantiate(World.Current, null);
        }
        var demo = new GameObject("HouseAdDemo").AddComponent<Demo>();
        demo.Rule = rule;
        return true;
    }

    private sealed class Demo : Behaviour
    {
        private ADCenter? center;
        public int Rule;

        protected override void Start()
        {
            center = new ADCenter(null, null);
            // Subscribed before Load, so a result raised during that call is not missed.
            center.OnLoadResult += (id, error) =>
            {
                if (string.IsNullOrEmpty(error)) center.Play(id);
                else Log.Error($"house ad gallery: rule {id} did not load: {error}");
            };
            center.Load(Rule);
        }

        protected override void Update() => center?.OnUpdate();
    }
}
