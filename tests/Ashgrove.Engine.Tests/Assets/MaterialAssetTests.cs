/*
 * Loads .mat documents through Resources and checks both outcomes: a material with its fields set,
 * or null for a document that breaks a rule. Files are written into the fixture's folder first,
 * with the texture and the template that refer to each other by path without extension, so one
 * load has to resolve the others.
 */
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Assets;

public sealed class MaterialAssetTests : AssetFolderFixture
{
    [Fact]
    public void A_material_document_gives_its_shader_colour_and_texture_and_templates_can_use_it_with_a_ready_made_shape()
    {
        WriteResource("tex/dot.png", Ashgrove.Engine.Assets.PngCodec.Encode(new Ashgrove.Engine.Assets.Texture2D(2, 2)));
        WriteResource("mat/stone.mat", """
            // comments and trailing commas as in every document
            { "shader": "Unlit/Color", "fields": { "color": "#336699", "mainTexture": { "asset": "tex/dot", "type": "Texture2D" }, "renderQueue": 3000, } }
            """);
        WriteResource("tpl/rock.prefab", """
            { "objects": [ { "id": 1, "name": "Rock", "components": [
              { "type": "MeshFilter", "fields": { "primitive": "Cube" } },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "asset": "mat/stone" } } } ] } ] }
            """);

        var material = Ashgrove.Engine.Assets.Resources.Load<Material>("mat/stone")!;
        Assert.Equal("stone", material.name);
        Assert.Equal("Unlit/Color", material.shader.name);
        // Six hex digits give red, green and blue, 51, 102 and 153 out of 255 or 0.2, 0.4 and 0.6,
        // and leave alpha at 1.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), material.color);
        // The reference inside the document and a direct load must give one shared texture, not
        // two copies.
        Assert.Same(Ashgrove.Engine.Assets.Resources.Load<Ashgrove.Engine.Assets.Texture2D>("tex/dot"), material.mainTexture);
        Assert.Equal(3000, material.renderQueue);

        var rock = EngineObject.Instantiate(Ashgrove.Engine.Assets.Resources.Load<GameObject>("tpl/rock")!);
        var filter = rock.GetComponent<MeshFilter>()!;
        // The template names only a primitive, so the mesh must be the shared one from Primitives.
        Assert.Same(Primitives.GetMesh(PrimitiveType.Cube), filter.sharedMesh);
        Assert.Equal(PrimitiveType.Cube, filter.primitive);
        Assert.Same(material, rock.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    /// <summary>
    /// The cases in order: no shader, an empty shader name, an unknown field, an unreadable colour,
    /// a texture that does not exist, fields given as an array, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "fields": { "color": "#FFFFFF" } }""")]
    [InlineData("""{ "shader": "", "fields": {} }""")]
    [InlineData("""{ "shader": "Standard", "fields": { "colour": "#FFFFFF" } }""")]
    [InlineData("""{ "shader": "Standard", "fields": { "color": "blue" } }""")]
    [InlineData("""{ "shader": "Standard", "fields": { "mainTexture": { "asset": "tex/none" } } }""")]
    [InlineData("""{ "shader": "Standard", "fields": [] }""")]
    [InlineData("""not json""")]
    public void A_bad_material_document_does_not_load(string document)
    {
        WriteResource("mat/bad.mat", document);
        Assert.Null(Ashgrove.Engine.Assets.Resources.Load<Material>("mat/bad"));
    }
}
