/*
 * Checks how a material is turned into the shader variant that draws it, and how a
 * ShaderCollection keeps track of being warmed up. The first test is a table run through
 * ShaderVariant.Of, where a null material counts as a plain lit one. The second needs a running
 * host, because WarmUp takes one.
 */
namespace Wispwatch.Platform.Tests.Engine;

public class ShaderCollectionTests
{
    public static TheoryData<Material?, ShaderVariant> Materials => new()
    {
        { null, new ShaderVariant(ShaderPass.Lit) },
        { new Material(), new ShaderVariant(ShaderPass.Lit) },
        { new Material { Transparency = MaterialTransparency.Blend, DoubleSided = true }, new ShaderVariant(ShaderPass.LitBlended, true) },
        { new Material { Transparency = MaterialTransparency.Cutout }, new ShaderVariant(ShaderPass.LitCutout) },
        { new Material { Unlit = true }, new ShaderVariant(ShaderPass.Unlit) },
        // An occluder draws no colour whatever else its material says.
        { new Material { DepthOnly = true, Transparency = MaterialTransparency.Blend, DoubleSided = true }, new ShaderVariant(ShaderPass.DepthOnly, true) },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_material_asks_for_the_variant_that_draws_it(Material? material, ShaderVariant expected) =>
        Assert.Equal(expected, ShaderVariant.Of(material));

    [Fact]
    public void A_collection_holds_each_variant_once_and_a_variant_added_after_its_warm_up_makes_it_cold_again()
    {
        using var host = EngineTestHost.Run((_, _) => { });
        // Lit is given twice, so three entries make two variants.
        var shaders = new ShaderCollection("test", [new ShaderVariant(ShaderPass.Lit), new ShaderVariant(ShaderPass.Lit), new ShaderVariant(ShaderPass.Glow)]);
        Assert.Equal(2, shaders.Variants.Count);
        Assert.False(shaders.IsWarmedUp);

        shaders.WarmUp(host);
        Assert.True(shaders.IsWarmedUp);
        // Glow is already held, so adding it changes nothing and the collection stays warm; Sky
        // below is new and has not been warmed up.
        shaders.Add(new ShaderVariant(ShaderPass.Glow));
        Assert.True(shaders.IsWarmedUp);
        shaders.Add(new ShaderVariant(ShaderPass.Sky));
        Assert.False(shaders.IsWarmedUp);
    }
}
