using System.Reflection;
using System.Runtime.CompilerServices;
using Duskward.Platform;

[assembly: Duskward.Testing.SameDraws]

namespace Duskward.Testing;

/// <summary>
/// Every test starts from the same random draws. The game draws at random (where the tools lie, how a throw
/// spins, where the monster walks next), and a test that left its draws to chance would depend on whatever ran
/// before it in the same process: it could pass on one run and fail on the next. The draws are set when the
/// test assembly loads and again after each test; a test that wants other draws seeds its own
/// (<c>Rand.InitState</c>) in its constructor or body.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class SameDrawsAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    public const int Seed = 1;

    // Not before each test: that runs after the test's constructor, which may have seeded draws of its own.
    public override void After(MethodInfo methodUnderTest) => Rand.InitState(Seed);

#pragma warning disable CA2255   // the first test of the run must find the draws set too
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void First() => Rand.InitState(Seed);
}
