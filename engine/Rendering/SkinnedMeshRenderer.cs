using System.Numerics;

namespace Engine;

/// <summary>
/// The body of a character. It draws no mesh and no skin: it draws a humanoid figure of about
/// twenty primitives (<see cref="CharacterFigure"/>: head, torso, arms, legs, registered headwear),
/// posed by the clip the <see cref="Animator"/> on its object or a parent plays. Its material's
/// colour tints the whole body; the look fields give skin, clothes and build. Feet stand at the transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Color skinColor = new(0.96f, 0.78f, 0.64f);
    [SerializeField] private Color shirtColor = new(0.25f, 0.5f, 0.85f);
    [SerializeField] private Color pantsColor = new(0.22f, 0.24f, 0.32f);
    [SerializeField] private Color shoeColor = new(0.15f, 0.12f, 0.1f);
    [SerializeField] private Color hairColor = new(0.28f, 0.18f, 0.1f);
    [SerializeField] private float build = 1f;
    [SerializeField] private float height = 1f;
    [SerializeField] private float belly;
    [SerializeField] private string? headwear;
    [SerializeField] private Color hatColor = new(0.24f, 0.3f, 0.46f);
    private Animator? animator;

    /// <summary>Colour of the face and hands.</summary>
    public Color SkinColor { get => skinColor; set => skinColor = value; }
    /// <summary>Colour of the shirt (torso, upper arms, belly).</summary>
    public Color ShirtColor { get => shirtColor; set => shirtColor = value; }
    /// <summary>Colour of the trousers (hips and legs).</summary>
    public Color PantsColor { get => pantsColor; set => pantsColor = value; }
    /// <summary>Colour of the shoes.</summary>
    public Color ShoeColor { get => shoeColor; set => shoeColor = value; }
    /// <summary>Colour of the hair.</summary>
    public Color HairColor { get => hairColor; set => hairColor = value; }

    /// <summary>Body width relative to an average build (0.5..2).</summary>
    public float Build { get => build; set => build = value; }

    /// <summary>Overall size: 1 is about 1.8 units tall.</summary>
    public float Height { get => height; set => height = value; }

    /// <summary>A round belly in front of the body, 0 (none) to 1 (full).</summary>
    public float Belly { get => belly; set => belly = value; }

    /// <summary>Name of a registered <see cref="CharacterHeadwear"/>; null or "None" wears none.</summary>
    public string? Headwear { get => headwear; set => headwear = value; }

    /// <summary>Colour of the headwear.</summary>
    public Color HatColor { get => hatColor; set => hatColor = value; }

    /// <summary>The look fields together, as the figure is built from them.</summary>
    public CharacterLook Look => new()
    {
        Skin = skinColor, Shirt = shirtColor, Pants = pantsColor, Shoes = shoeColor, Hair = hairColor,
        Build = build, Height = height, Belly = belly, Headwear = headwear, Hat = hatColor,
    };

    /// <summary>The animator that poses this body: on this object or the nearest parent that has one.</summary>
    public Animator? Animator
    {
        get
        {
            if (animator is null || animator.IsDestroyed) animator = GetComponentInParent<Animator>(true);
            return animator;
        }
    }

    /// <summary>The pose shown now.</summary>
    public CharacterPose CurrentPose => CharacterClips.Sample(Animator);

    /// <summary>Lays out the figure in world space for drawing.</summary>
    public int BuildFigure(Span<FigurePart> into)
    {
        var pose = CurrentPose;
        var look = Look;
        return CharacterFigure.Build(pose, look, DrawMaterial.Color, Transform.LocalToWorldMatrix, into);
    }

    /// <summary>World-space centre of the figure's head, for markers and tests.</summary>
    public Vector3 HeadPosition => HeadMatrix.Translation;

    /// <summary>
    /// The posed head's frame in world space for the current animator state: origin at the
    /// head's centre, forward where the face looks, scaled like the body.
    /// </summary>
    public Matrix4x4 HeadMatrix => CharacterFigure.Head(CurrentPose, Look, Transform.LocalToWorldMatrix);

    /// <summary>World-space radius of the head.</summary>
    public float HeadRadius => CharacterFigure.HeadSize * Math.Clamp(height, 0.3f, 3f) * Transform.LossyScale.Y;
}
