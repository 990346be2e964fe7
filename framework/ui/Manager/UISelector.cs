namespace TovBasic.UI;

/// <summary>A test on a panel of class <typeparamref name="T"/>: true when the panel is the one wanted.</summary>
public delegate bool UISelector<in T>(T ui) where T : UIBase;
