using System.Reflection;
using Duskward.Platform;
using Xunit.Sdk;

namespace Duskward.Testing;

/// <summary>
/// Every engine a test makes ends with the test: the engines made in its body, its awaits included, and the one its
/// class's constructor made. A test class needs no Dispose to end them. (A Dispose of the class runs after this, and
/// sees no engine its test body made: the body's flow of work is its own.)
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class EnginesEndWithTheTestAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<EngineScope?> Scope = new();

    public override void Before(MethodInfo methodUnderTest) => Scope.Value = EngineScope.Begin();

    public override void After(MethodInfo methodUnderTest)
    {
        Scope.Value?.Dispose();
        Scope.Value = null;
        Engine.Current?.Dispose();
    }
}
