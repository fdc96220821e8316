/*
 * Pins down how present arguments are read from deep links and printed back, and how command
 * arguments print and unpack. The cases work on plain values and need no engine host.
 */
using Mvc;

namespace Tarnel.Tests.Presentation.Presenter;

public sealed class PresentArgsTests
{
    /// <summary>
    /// Pairs are split at "?", not "&amp;", and a value keeps its own equals sign: "a=1&amp;b=2" is
    /// one pair of key a and value "=1&amp;b=2", which the test's join shows as "a==1&amp;b=2". In
    /// the third case the part without a key and the second x are dropped. The text adds "#" before
    /// a fragment that already has one, hence "##f"; with neither query nor fragment it is the type
    /// name.
    /// </summary>
    [Theory]
    [InlineData("app://shop?a=1&b=2", "a==1&b=2", "", "a=1&b=2")]
    [InlineData("app://shop#top", "", "#top", "##top")]
    [InlineData("?x=1?y?=skip?x=2#f", "x==1;y=", "#f", "x=1?y##f")]
    [InlineData("app://shop", "", "", "Mvc.PresentArgs")]
    [InlineData("app://shop?", "", "", "Mvc.PresentArgs")]
    public void Deep_links_give_query_fragment_and_text(string link, string query, string fragment, string text)
    {
        var args = PresentArgs.FromDeeplink(link);
        Assert.Equal(query, string.Join(";", args.Query.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(fragment, args.Fragment);
        Assert.Equal(text, args.ToString());
    }

    [Fact]
    public void Arguments_in_code_keep_their_order_and_refuse_duplicate_keys()
    {
        // Values carry their own equals sign, so the text is "b" + "=2", then "?", then "a".
        // Unlike a deep link, which keeps the first of two equal keys, the constructor throws.
        var args = new PresentArgs<int>(9, [new("b", "=2"), new("a", "")], null);
        Assert.Equal("b=2?a", args.ToString());
        Assert.Equal(9, args.Value);
        Assert.Equal("", args.Fragment);
        Assert.Throws<ArgumentException>(() => new PresentArgs([new("a", "1"), new("a", "2")]));
        Assert.Equal("deeplink", Assert.Throws<ArgumentNullException>(() => PresentArgs.FromDeeplink((string)null!)).ParamName);
    }

    [Fact]
    public void Command_texts_and_unpacking()
    {
        Assert.Equal("Null", new CommandEventArgs<string?>(null).ToString());
        Assert.Equal("go(3)", new CommandEventArgs<string, int>("go", 3).ToString());
        Assert.Equal("go", new CommandEventArgs<string, string?>("go", null).ToString());

        // Held as the base type, so unpacking has to go by the type arguments: the int 3 does not
        // unpack as a long.
        CommandEventArgs packed = new CommandEventArgs<string, int>("go", 3);
        Assert.True(packed.TryGetCommand<string>(out var c) && c == "go");
        Assert.True(packed.TryGetArgs<int>(out var a) && a == 3);
        Assert.True(packed.TryGetCmdArgs<string, int>(out _, out _));
        Assert.False(packed.TryGetCmdArgs<string, long>(out _, out _));
        Assert.False(new CommandEventArgs<int>(1).TryGetCommand<string>(out _));
    }
}
