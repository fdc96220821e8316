/*
 * Tests NetworkUtil with real loopback sockets and the system's name resolver, and
 * StringUtil.CreateMD5 with known digests. None of it needs frames or engine state, so the class
 * has no engine test base and does not join the "Engine" collection.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarnel.Tests.Core;

public sealed class NetworkUtilTests
{
    [Fact]
    public void A_listening_loopback_port_is_open()
    {
        // Port 0 lets the system choose a free port. The real number is known only after Start, so
        // it is read from LocalEndpoint.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var endpoint = (IPEndPoint)listener.LocalEndpoint;
            Assert.True(NetworkUtil.IsPortOpen(endpoint));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_closed_loopback_port_is_refused()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read while the listener is still running; after Stop the port is known but nothing
        // listens on it.
        var endpoint = (IPEndPoint)listener.LocalEndpoint;
        listener.Stop();

        Assert.False(NetworkUtil.IsPortOpen(endpoint, 30_000));
    }

    [Fact]
    public void Host_names_resolve_to_their_first_address()
    {
        var endpoint = NetworkUtil.GetIPEndPointFromHostName("localhost", 8080);
        Assert.Equal(8080, endpoint.Port);
        Assert.True(IPAddress.IsLoopback(endpoint.Address));
        Assert.False(string.IsNullOrEmpty(NetworkUtil.GetLocalIPAddress()));
    }

    [Fact]
    public void An_unresolvable_host_name_raises_the_platforms_error()
    {
        // The top-level domain "invalid" is reserved and never resolves. ThrowsAny also accepts
        // platform-specific subclasses of SocketException.
        Assert.ThrowsAny<SocketException>(() => NetworkUtil.GetIPEndPointFromHostName("no-such-host.invalid", 1));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    public void Md5_texts_are_upper_case_hexadecimal(string input, string expected)
    {
        Assert.Equal(expected, StringUtil.CreateMD5(input));
    }

    [Fact]
    public void A_non_ascii_character_digests_as_a_question_mark()
    {
        // ASCII has no code for é, so it is encoded as a question mark before hashing. The second
        // check rules out that the accent is merely dropped.
        Assert.Equal(StringUtil.CreateMD5("caf?"), StringUtil.CreateMD5("café"));
        Assert.NotEqual(StringUtil.CreateMD5("cafe"), StringUtil.CreateMD5("café"));
    }
}
