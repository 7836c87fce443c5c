/*
 * Checks the platform's random draws, resource lookup and opening of addresses through their
 * static entry points. Rand, Resources, Application and Log keep state between calls, so the tests
 * prepare it first: a seed before statistical draws, an assembly registration before lookups, an
 * engine and an empty log before addresses. The address tests look both at what OpenURL records
 * and at the start info OpenerFor builds for the same address.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Services;

public class RandTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(0, 1)]
    [InlineData(10, 12)]
    public void An_integer_range_draws_its_minimum_and_never_its_maximum(int min, int max)
    {
        // A fixed seed makes the 5000 draws repeatable, so the result can't change from run to
        // run.
        Rand.InitState(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Sorted, the distinct draws must be the whole run from min to max - 1: for (-5, -2) that
        // is -5, -4, -3.
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(v => v));
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum()
    {
        Assert.Equal(4, Rand.Range(4, 4));
        // A reversed range counts as empty too and returns its first argument, not the lower one.
        Assert.Equal(4, Rand.Range(4, 2));
    }

    [Theory]
    [InlineData(-0.1f, 0.1f)]
    [InlineData(0f, 0.2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 3f)]
    public void A_float_range_stays_within_both_ends(float min, float max)
    {
        Rand.InitState(99);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = Rand.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The draws must also come within 1% of the width of both ends: for 1.5 to 2.5 the lowest
        // is at most 1.51 and the highest at least 2.49. For 3 to 3 the margin is zero.
        Assert.True(lo - min <= (max - min) * 0.01f && max - hi <= (max - min) * 0.01f, $"{lo}..{hi}");
        Assert.InRange(Rand.value, 0f, 1f);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_the_ball_evenly()
    {
        Rand.InitState(5);
        const int n = 20000;
        int innerHalf = 0;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = Rand.insideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f, p.ToString());
            // Lengths are compared squared, so 0.25 means half the radius.
            if (p.LengthSquared() <= 0.25f) innerHalf++;
            sum += p;
        }
        // a uniform ball holds 1/8 of its points within half the radius; its mean is the centre
        Assert.InRange(innerHalf / (float)n, 0.11f, 0.14f);
        Assert.True((sum / n).Length() < 0.02f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rand.InitState(42);
        var a = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToList();
        // Seeding again restarts the sequence; without it the second list would carry on from the
        // eleventh draw.
        Rand.InitState(42);
        var b = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToList();
        Assert.Equal(a, b);
    }
}

public class ResourcesTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, so this registers the same assembly
    /// repeatedly and registration must tolerate that.
    /// </summary>
    public ResourcesTests() => Resources.RegisterAssembly(typeof(ResourcesTests).Assembly);

    [Theory]
    [InlineData("Tests/sample")]
    [InlineData("/Tests/sample")]
    [InlineData("Tests\\sample")]
    public void A_text_resource_is_found_by_its_path_without_extension(string path)
    {
        var text = Resources.Load<TextAsset>(path);
        Assert.NotNull(text);
        Assert.Equal("sample", text!.name);
        Assert.Equal("Sample resource\nsecond line: é – 日本\n", text.text);
        Assert.Same(text, Resources.Load(path));
    }

    [Theory]
    [InlineData("Tests/missing")]
    [InlineData("Tests/sample.txt")]
    [InlineData("tests/sample")]
    [InlineData("sample")]
    [InlineData("")]
    public void A_missing_path_gives_none(string path)
    {
        // Lookup is exact: an added extension, a different letter case or a left-out folder gives
        // null, not an exception.
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
    }

    [Fact]
    public void Templates_are_found_by_path_and_a_text_path_is_not_a_template()
    {
        var coin = new Prefab("coin", () => new GameObject("coin"));
        Resources.RegisterPrefab("coin", coin);
        Assert.Same(coin, Resources.Load<Prefab>("coin"));
        Assert.Same(coin, Resources.Load("coin"));
        // The requested type filters the result, so a path registered under another type still
        // gives null.
        Assert.Null(Resources.Load<TextAsset>("coin"));
        Assert.Null(Resources.Load<Prefab>("Tests/sample"));
        Assert.Contains("Tests/sample", Resources.TextPaths("Tests"));
    }
}

public sealed class ApplicationTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    public ApplicationTests()
    {
        // Replacing the list here, after the engine field is built, leaves only entries logged
        // from the test body on.
        Log.Capture = new();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("smb://server/share")]
    [InlineData("www.example.com")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData("; rm -rf ~")]
    public void Addresses_that_are_not_web_or_store_addresses_are_refused_with_a_warning(string url)
    {
        Application.OpenURL(url);
        Assert.Empty(Application.OpenedUrls);
        // A refusal must log exactly one warning, and OpenerFor must refuse the same address by
        // returning null.
        Assert.Single(Log.Capture!, l => l.level == LogLevel.Warning);
        Assert.Null(Application.OpenerFor(url));
    }

    [Theory]
    [InlineData("https://example.com/game?id=1&ref=menu")]
    [InlineData("http://example.com")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=com.example.game")]
    public void Web_and_store_addresses_go_out(string url)
    {
        Application.OpenURL(url);
        Assert.Equal(new[] { url }, Application.OpenedUrls);
        Assert.Empty(Log.Capture!);
    }

    [Theory]
    [InlineData("market://details?id=com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("market://details?id=com.example.game&showAllReviews=true", "https://play.google.com/store/apps/details?id=com.example.game&showAllReviews=true")]
    [InlineData("market://search?q=horror%20escape", "https://play.google.com/store/search?q=horror%20escape")]
    [InlineData("market://dev?id=123", "https://play.google.com/store/apps/dev?id=123")]
    [InlineData("market://details", "https://play.google.com/store/apps")]
    [InlineData("market://details?id=a;rm -rf ~", "https://play.google.com/store/apps/details?id=a;rm%20-rf%20~")]
    public void A_store_address_reaches_the_opener_as_the_stores_web_page_and_is_recorded_as_given(string url, string page)
    {
        Application.OpenURL(url);
        Assert.Equal(new[] { url }, Application.OpenedUrls);
        var psi = Application.OpenerFor(url)!;
        // The record keeps the market address while the opener gets the web page. In the last case
        // the spaces become %20, but the semicolon and tilde stay as they are.
        Assert.Equal(new[] { page }, psi.ArgumentList);
        Assert.False(psi.UseShellExecute);
    }

    [Theory]
    [InlineData("https://example.com/?q=a;rm -rf ~&x=`id`$(whoami)|cat")]
    [InlineData("https://example.com/\"quoted\" 'single'")]
    public void The_opener_is_started_directly_with_the_address_as_its_one_argument(string url)
    {
        var psi = Application.OpenerFor(url);
        Assert.NotNull(psi);
        Assert.False(psi!.UseShellExecute);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open", "explorer.exe" });
        // ProcessStartInfo accepts either Arguments or ArgumentList, so the address must travel
        // only as the single list entry.
        Assert.Equal("", psi.Arguments);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("https://example.com/", arg);
        Assert.DoesNotContain(' ', arg);
        Assert.DoesNotContain('`', arg);
        Assert.DoesNotContain('"', arg);
    }
}
