/*
 * Pins down the values a Material holds and who owns them once renderers, mesh filters and tweens
 * get involved. The first three tests work on bare materials; the others start an empty engine,
 * because they create primitives or let time run. Most of them change one object and then look at
 * the other: a copy must not write through to its source, and a private instance must not reach
 * the objects that still share the old one.
 */
using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Named_colours_alias_the_main_colour_and_unknown_names_read_transparent_black()
    {
        var m = new Material();
        // The name and the property are two ways to one value, so it is written through each and
        // read through the other.
        m.SetColor("_Color", Color.red);
        Assert.Equal(Color.red, m.color);
        m.color = Color.green;
        Assert.Equal(Color.green, m.GetColor("_Color"));
        // An emission colour that was never set reads opaque black, while an unknown name reads
        // clear with alpha 0.
        Assert.Equal(new Color(0, 0, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Equal(Color.clear, m.GetColor("_Nothing"));
        // Setting an unknown name creates the property, so HasProperty then finds it.
        m.SetColor("_Tint", Color.yellow);
        Assert.Equal(Color.yellow, m.GetColor("_Tint"));
        Assert.True(m.HasProperty("_Tint"));
    }

    [Fact]
    public void Copy_takes_everything_and_then_goes_its_own_way()
    {
        var tex = new Texture2D(2, 2);
        var src = new Material("Wood") { color = Color.gray, mainTexture = tex, mainTextureScale = new Vector2(2, 3) };
        src.SetColor("_EmissionColor", Color.red);
        src.EnableKeyword("_EMISSION");
        src.SetFloat("_Glossiness", 0.1f);

        var copy = new Material(src);
        Assert.Equal(Color.gray, copy.color);
        // The texture is shared by reference; the copy does not duplicate it.
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal(new Vector2(2, 3), copy.mainTextureScale);
        Assert.Equal(Color.red, copy.GetColor("_EmissionColor"));
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(0.1f, copy.GetFloat("_Glossiness"));

        // The source has to keep its own keywords and colours: with a shared keyword set this call
        // would switch its emission off too.
        copy.DisableKeyword("_EMISSION");
        copy.SetColor("_EmissionColor", Color.white);
        copy.color = Color.black;
        Assert.True(src.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.red, src.GetColor("_EmissionColor"));
        Assert.Equal(Color.gray, src.color);
    }

    [Fact]
    public void Keywords_switch_emission_and_every_change_bumps_the_version()
    {
        var m = new Material();
        int v = m.version;
        m.EnableKeyword("_EMISSION");
        Assert.True(m.emissionOn);
        Assert.True(m.version > v);
        v = m.version;
        // Enabling a keyword that is already on is no change, so the version must stay put.
        m.EnableKeyword("_EMISSION");
        Assert.Equal(v, m.version);
        // The assignment replaces the whole set, so _EMISSION goes off by being absent from the
        // array.
        m.shaderKeywords = new[] { "_NORMALMAP" };
        Assert.False(m.emissionOn);
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new[] { "_NORMALMAP" }, m.shaderKeywords);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_made_on_first_use()
    {
        using var e = TestEngine.Start(() => { });
        var shared = new Material { color = Color.white };
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read makes the copy and puts it in the sharedMaterial slot as well; later
        // reads return that same copy.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Giving it a shared material again makes the next use copy again.
        a.sharedMaterial = shared;
        // A renderer that only remembered having copied once would hand out the shared material
        // here, and edits would leak into b.
        Assert.NotSame(shared, a.material);
    }

    [Fact]
    public void Filter_mesh_is_a_private_copy_and_the_shared_mesh_can_be_swapped()
    {
        using var e = TestEngine.Start(() => { });
        var f = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshFilter>()!;
        var shared = f.sharedMesh!;
        var own = f.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, f.mesh);
        Assert.Equal(shared.vertexCount, own.vertexCount);

        var broken = Primitives.GetMesh(PrimitiveType.Cylinder);
        // A shared mesh assigned after the private copy was made takes its place.
        f.sharedMesh = broken;
        Assert.Same(broken, f.sharedMesh);
    }

    [Fact]
    public void Glow_on_a_copied_material_pulses_and_rewinds_without_touching_the_original()
    {
        using var e = TestEngine.Start(() => { });
        var shared = new Material();
        var r1 = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        r1.sharedMaterial = shared;

        var copy = new Material(r1.sharedMaterial!);
        // The copy is made by hand and assigned through sharedMaterial, so the tween's target is
        // the very material the renderer uses.
        r1.sharedMaterial = copy;
        copy.EnableKeyword("_EMISSION");
        var start = copy.GetColor("_EmissionColor");
        // One leg runs from black to 0.35 in a second, back and forth without end. After half a
        // second the value must lie strictly between the ends, which the range 0.05 to 0.34 tests
        // without fixing the easing.
        copy.DOColor(Color.white * 0.35f, "_EmissionColor", 1f).SetLoops(-1, LoopType.Yoyo);

        e.RunSeconds(0.5f);
        var mid = copy.GetColor("_EmissionColor");
        Assert.InRange(mid.r, 0.05f, 0.34f);
        Assert.True(Tweens.IsTweening(copy));
        Assert.Equal(new Color(0, 0, 0, 1), shared.GetColor("_EmissionColor"));

        copy.DOSmoothRewind();
        // Only 0.5 seconds were played, so 1.5 leave time for the rewind to finish; after it the
        // endless loop must be gone too.
        e.RunSeconds(1.5f);
        Assert.Equal(start, copy.GetColor("_EmissionColor"));
        Assert.False(Tweens.IsTweening(copy));
    }
}
