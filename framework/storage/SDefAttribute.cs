namespace TovBasic.Common;

/// <summary>
/// The default of a record field (see <see cref="SStruct"/>): <see cref="intv"/> for an
/// <see cref="SInt"/> field, <see cref="floatv"/> for <see cref="SFloat"/>, <see cref="stringv"/>
/// for <see cref="SString"/>. Each constructor sets one of them; the others stay zero or null.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class SDefAttribute : Attribute
{
    /// <summary>The default of an <see cref="SInt"/> field.</summary>
    public int intv;

    /// <summary>The default of an <see cref="SFloat"/> field.</summary>
    public float floatv;

    /// <summary>The default of an <see cref="SString"/> field.</summary>
    public string? stringv;

    /// <summary>An integer default.</summary>
    public SDefAttribute(int v) => intv = v;

    /// <summary>A float default.</summary>
    public SDefAttribute(float v) => floatv = v;

    /// <summary>A string default.</summary>
    public SDefAttribute(string v) => stringv = v;
}
