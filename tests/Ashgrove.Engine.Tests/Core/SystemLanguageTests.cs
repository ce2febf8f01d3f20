/*
 * Checks how language codes, regions and .NET cultures map to the engine's language enum, and that
 * each headless host starts again from the current UI culture. The first two tests call the
 * mapping directly, while the last goes through the static Application property.
 */
using System.Globalization;
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class SystemLanguageTests
{
    /// <summary>
    /// Letter case doesn't matter ("DE", "hk"), and "iw" is the older code for Hebrew. For "zh" the
    /// region picks the script: CN and SG give simplified, TW and HK traditional, and no region
    /// plain Chinese. An unknown or empty code gives Unknown, even with a region.
    /// </summary>
    [Theory]
    [InlineData("en", "US", SystemLanguage.English)]
    [InlineData("DE", "", SystemLanguage.German)]
    [InlineData("nb", "NO", SystemLanguage.Norwegian)]
    [InlineData("iw", "IL", SystemLanguage.Hebrew)]
    [InlineData("sr", "RS", SystemLanguage.SerboCroatian)]
    [InlineData("zh", "CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", "SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", "TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", "hk", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", "", SystemLanguage.Chinese)]
    [InlineData("hi", "IN", SystemLanguage.Hindi)]
    [InlineData("tlh", "", SystemLanguage.Unknown)]
    [InlineData("", "US", SystemLanguage.Unknown)]
    public void A_language_code_and_region_name_the_language(string code, string region, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageCodes.FromCode(code, region));

    /// <summary>
    /// A script tag settles the kind of Chinese without a region, as in "zh-Hans".
    /// </summary>
    [Theory]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("", SystemLanguage.Unknown)] // the invariant culture
    public void A_culture_names_its_language(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageCodes.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Each_world_starts_from_the_culture_and_keeps_what_the_host_sets()
    {
        // The block disposes the first host before the next one starts, so Korean must not carry
        // over.
        using (var host = new HeadlessHost())
        {
            // Compared with the mapped culture and not a fixed language, so the test passes on a
            // machine of any language.
            Assert.Equal(SystemLanguageCodes.FromCulture(CultureInfo.CurrentUICulture), Application.systemLanguage);
            Application.systemLanguage = SystemLanguage.Korean;
            Assert.Equal(SystemLanguage.Korean, Application.systemLanguage);
        }
        using var fresh = new HeadlessHost();
        Assert.Equal(SystemLanguageCodes.FromCulture(CultureInfo.CurrentUICulture), Application.systemLanguage);
    }
}
