using System.Reflection;
using Engine;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Forgets the world the previous test left current, so a test that makes objects or reads input
/// without creating its own world fails at once instead of borrowing a stale one. (The test
/// class is built before this runs, so a world its constructor made is kept.)
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class NoWorldBeforeEachTestAttribute : BeforeAfterTestAttribute
{
    private static World? leftBehind;

    public override void Before(MethodInfo methodUnderTest)
    {
        if (World.HasCurrent && ReferenceEquals(World.Current, leftBehind)) World.ForgetCurrent();
    }

    public override void After(MethodInfo methodUnderTest) => leftBehind = World.HasCurrent ? World.Current : null;
}
