using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class TypeFinderTests
{
    [Theory]
    [InlineData("Engine.Tests.Support.Probe", typeof(Probe))]
    [InlineData("Probe", typeof(Probe))]
    [InlineData("Engine.Transform", typeof(Transform))]
    [InlineData("NoSuchTypeAnywhere", null)]
    [InlineData("", null)]
    public void FindsByFullOrSimpleNameAndAnswersNullForUnknownNames(string name, Type? expected)
        => Assert.Equal(expected, TypeFinder.Find(name));

    [Fact]
    public void ABaseTypeFiltersOutNamesakesOfTheWrongKind()
    {
        Assert.Equal(typeof(Probe), TypeFinder.Find("Probe", typeof(Behaviour)));
        Assert.Null(TypeFinder.Find("Probe", typeof(Collider)));
    }
}
