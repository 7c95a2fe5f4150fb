/*
 * Probes a Unix socket with and without a listener, by file path and by abstract name, and expects
 * an answer only when one listens. The tests skip outside Linux.
 */
using System.Net.Sockets;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>The check made before the window library sees DISPLAY: a listener answers, nothing else does.</summary>
public class DisplayCheckTests
{
    [SkippableTheory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_local_socket_answers_only_while_something_listens_on_it(bool isAbstract, bool listening)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        // Short: a socket address holds at most 107 bytes of path.
        var path = Path.Combine(Path.GetTempPath(), "bw-" + Guid.NewGuid().ToString("N")[..12]);
        // A leading NUL puts the name in Linux's abstract namespace, so no file appears and the
        // delete at the end finds nothing, which File.Delete accepts.
        var endpoint = isAbstract ? "\0" + path : path;
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        if (listening)
        {
            listener.Bind(new UnixDomainSocketEndPoint(endpoint));
            listener.Listen(1);
        }

        try
        {
            Assert.Equal(listening, UnixSocketProbe.Answers(endpoint));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void A_name_too_long_for_a_socket_address_answers_no_and_throws_nothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        // The path is 201 bytes, well past the 107 that fit.
        Assert.False(UnixSocketProbe.Answers("/" + new string('x', 200)));
    }
}
