using System.Text;
using Game;

namespace DuskHouse.Game.Tests.Ads;

public class RemoteConfigurationTests
{
    [Theory]
    [InlineData("""{ "adsSwitch": 3, "unityid": "u", "applovinsdk": "" }""", 3, 2)]
    [InlineData("""{ "unityid": "u" }""", 0, 1)]
    [InlineData("""{ "adsSwitch": "3", "unityid": 7, "ironsdk": null, "ironinter": ["x"] }""", 0, 0)]
    [InlineData("""{ "adsSwitch": 1e40 }""", 0, 0)]
    [InlineData("""{ "adsSwitch": -2, "extra": { "deep": [1, 2, 3] } }""", -2, 0)]
    [InlineData("""{ "adsSwitch": 4, "adsSwitch": 1 }""", 1, 0)]
    public void Keys_of_the_wrong_type_stay_absent_and_a_missing_switch_reads_as_zero(string json, int adsSwitch, int strings)
    {
        var config = RemoteConfiguration.Parse(json)!;

        Assert.Equal(adsSwitch, config.AdsSwitch);
        Assert.Equal(strings, config.StringCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"adsSwitch\": 1")]
    [InlineData("<html>captive portal</html>")]
    public void Anything_but_a_JSON_object_is_no_configuration(string text) =>
        Assert.Null(RemoteConfiguration.Parse(text));

    [Fact]
    public void A_document_past_the_size_limit_is_not_parsed()
    {
        var big = "{ \"unityid\": \"" + new string('a', RemoteConfiguration.MAX_DOCUMENT_CHARS) + "\" }";
        Assert.Null(RemoteConfiguration.Parse(big));
    }

    [Fact]
    public void Thousands_of_broken_documents_never_throw()
    {
        const string good = """
            { "version": "2", "adsSwitch": 4, "ironsdk": "a", "unityid": "b", "applovinsdk": "c", "admobInterId": "d" }
            """;
        string[] fragments = { "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u12", "null", "true", "1e999", "-", "0x1F",
            "\u0000", "\ud800", "/*", "//", "\n", "\r", "NaN", "Infinity", "\"adsSwitch\"", "\"version\"", "{\"a\":" };
        var random = new Random(20261224);
        int parsed = 0;
        for (int i = 0; i < 3000; i++)
        {
            string text = (i % 4) switch
            {
                // cut the good document anywhere
                0 => good[..random.Next(good.Length)],
                // change characters of it
                1 => Mutate(good, random),
                // glue fragments together
                2 => Glue(fragments, random),
                // random bytes read as text, or a deep nest
                _ => random.Next(5) == 0 ? new string('[', random.Next(1, 5000)) : RandomText(random),
            };
            var config = RemoteConfiguration.Parse(text);
            if (config != null)
                parsed++;
        }
        Assert.InRange(parsed, 1, 2999); // the mutations keep some documents readable, most not
    }

    static string Mutate(string text, Random random)
    {
        var chars = text.ToCharArray();
        for (int n = random.Next(1, 6); n > 0; n--)
            chars[random.Next(chars.Length)] = (char)random.Next(0, 0x3000);
        return new string(chars);
    }

    static string Glue(string[] fragments, Random random)
    {
        var sb = new StringBuilder();
        for (int n = random.Next(1, 30); n > 0; n--)
            sb.Append(fragments[random.Next(fragments.Length)]);
        return sb.ToString();
    }

    static string RandomText(Random random)
    {
        var bytes = new byte[random.Next(0, 400)];
        random.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }
}
