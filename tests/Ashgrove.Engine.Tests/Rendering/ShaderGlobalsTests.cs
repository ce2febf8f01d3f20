/*
 * Tests how shader properties are found: a name maps to a stable integer id, global values are
 * reached through either, and a material falls back to the global when it has no value of its own.
 * Material copies per renderer and default render queues are covered too. Global values are static
 * state, so the tests that set them run inside a HeadlessHost and can't pass them on to the next.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class ShaderGlobalsTests
{
    [Fact]
    public void Global_values_are_the_same_by_name_and_by_id_and_unset_ones_read_as_zero()
    {
        using var host = new HeadlessHost();
        int id = Shader.PropertyToID("_CornerMinX");
        Assert.Equal(id, Shader.PropertyToID("_CornerMinX"));
        Assert.NotEqual(id, Shader.PropertyToID("_CornerMaxX"));
        Assert.Equal("_CornerMinX", Shader.IDToName(id));

        Shader.SetGlobalFloat("_CornerMinX", 100f);
        // Values set by name are read by id below and the other way round, which works only if
        // both lead to the same entry.
        Shader.SetGlobalFloat(Shader.PropertyToID("_CornerMaxY"), 150f);
        Shader.SetGlobalVector("_ClipRect", new Vector4(1, 2, 3, 4));
        Shader.SetGlobalColor("_Tint", new Color(0.5f, 0.25f, 1f, 1f));
        Shader.SetGlobalMatrix("_Shake", Matrix4x4.CreateTranslation(1, 2, 3));

        Assert.Equal(100f, Shader.GetGlobalFloat(id));
        Assert.Equal(150f, Shader.GetGlobalFloat("_CornerMaxY"));
        Assert.Equal(new Vector4(1, 2, 3, 4), Shader.GetGlobalVector("_ClipRect"));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), Shader.GetGlobalColor("_Tint"));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), Shader.GetGlobalMatrix("_Shake"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_NeverSet"));

        Shader.SetGlobalFloat(id, 120f);
        Assert.Equal(120f, Shader.GetGlobalFloat("_CornerMinX"));
    }

    [Fact]
    public void A_reset_clears_global_values_but_keeps_property_ids()
    {
        int id;
        // The block ends the first host before the second starts. Values must not leak across, but
        // ids must survive, or an id kept in a static field would point to the wrong property.
        using (var host = new HeadlessHost())
        {
            id = Shader.PropertyToID("_UnscaleTime");
            Shader.SetGlobalFloat(id, 3f);
        }
        using var next = new HeadlessHost();
        Assert.Equal(0f, Shader.GetGlobalFloat("_UnscaleTime"));
        Assert.Equal(id, Shader.PropertyToID("_UnscaleTime"));
    }

    [Fact]
    public void Materials_read_their_own_values_first_and_globals_otherwise()
    {
        using var host = new HeadlessHost();
        var mat = new Material(Shader.Find("Custom/Clip")!);
        Shader.SetGlobalFloat("_CornerMinX", 7f);
        // The material has no value yet, so the global 7 shows through; once SetFloat stores 2,
        // that hides the global.
        Assert.Equal(7f, mat.GetFloat("_CornerMinX"));
        mat.SetFloat("_CornerMinX", 2f);
        Assert.Equal(2f, mat.GetFloat("_CornerMinX"));
        Assert.Equal(Color.white, mat.color);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_and_shared_material_is_shared()
    {
        using var host = new HeadlessHost();
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        Assert.Same(a.sharedMaterial, b.sharedMaterial);

        // Reading material puts a private copy on this renderer, so a.sharedMaterial turns red
        // while b stays white. Later reads return the same copy and don't pile up new ones.
        a.material!.color = Color.red;

        Assert.NotSame(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Color.red, a.sharedMaterial!.color);
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.Same(a.material, a.material);
    }

    [Theory]
    [InlineData("Standard", 2000)]
    [InlineData("Sprites/Default", 3000)]
    [InlineData("Particles/Additive", 3000)]
    [InlineData("Custom/Transparent Cutout", 3000)]
    public void Shader_names_choose_the_default_queue(string name, int queue)
    {
        Assert.Equal(queue, Shader.Find(name)!.renderQueue);
        var m = new Material(Shader.Find(name)!);
        Assert.Equal(queue, m.renderQueue);
        // A material reports its shader's queue until it is given one of its own.
        m.renderQueue = 2450;
        Assert.Equal(2450, m.renderQueue);
    }
}
