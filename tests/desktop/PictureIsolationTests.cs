using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using LittleBaker.Testing;
using SkiaSharp;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// A picture that names an image on a loopback web server and a file outside the content folder opens
/// neither: not through the rasterizer (which refuses it), and not through the SVG library either, should
/// such a picture ever get past the check. The file is a named pipe, so that merely opening it shows.
/// </summary>
public sealed class PictureIsolationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-isolation-").FullName;
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private int _connections;

    public PictureIsolationTests()
    {
        _server.Start();
        _ = AcceptAll();
    }

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                using var client = await _server.AcceptTcpClientAsync();
                Interlocked.Increment(ref _connections);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _server.Stop();
        Directory.Delete(_folder, true);
    }

    private int Port => ((IPEndPoint)_server.LocalEndpoint).Port;

    [DllImport("libc", SetLastError = true)] private static extern int mkfifo(string path, uint mode);
    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc")] private static extern int close(int fd);

    /// <summary>A named pipe outside the content folder: whoever opens it to read shows up as its reader.</summary>
    private string Pipe()
    {
        string path = Path.Combine(_folder, "outside.png");
        Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }

    /// <summary>Whether someone holds the pipe open for reading: opening its other end without waiting succeeds only then.</summary>
    private static bool SomeoneOpened(string pipe)
    {
        const int writeOnly = 0x1, noWait = 0x800;
        int fd = open(pipe, writeOnly | noWait);
        if (fd >= 0) close(fd);
        return fd >= 0;
    }

    private string Picture(string pipe) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"40\" height=\"40\">" +
        "<rect width=\"40\" height=\"40\" fill=\"#FFD86B\"/>" +
        $"<image href=\"http://127.0.0.1:{Port}/cake.png\" width=\"20\" height=\"20\"/>" +
        $"<image xlink:href=\"file://{pipe}\" x=\"20\" width=\"20\" height=\"20\"/>" +
        $"<image href=\"{pipe}\" y=\"20\" width=\"20\" height=\"20\"/>" +
        $"<use href=\"{pipe}#shape\"/>" +
        "</svg>";

    [Fact]
    public async Task TheRasterizerRefusesThePictureAndOpensNothing()
    {
        string pipe = Pipe();
        string path = Path.Combine(_folder, "outside.svg");
        File.WriteAllText(path, Picture(pipe));
        var log = new RecordingLog();
        using var rasterizer = new SvgRasterizer(log);

        var paint = Task.Run(() => rasterizer.Rasterize(new PaintRequest(path, 40, 40, 40, 40, 2)));

        // A hang (a server that never answers, a pipe nobody writes) fails the test instead of stalling it.
        Assert.Null(await paint.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains("outside the picture", Assert.Single(log.Entries).Message);
        await Task.Delay(200);
        Assert.Equal(0, _connections);
        Assert.False(SomeoneOpened(pipe), "the picture opened a file outside the content folder");
    }

    [Fact]
    public async Task TheSvgLibraryItselfResolvesNothingOutsideThePicture()
    {
        string pipe = Pipe();

        var draw = Task.Run(() =>
        {
            using var svg = SvgRasterizer.Open(Encoding.UTF8.GetBytes(Picture(pipe)));
            using var bitmap = new SKBitmap(40, 40);
            using var canvas = new SKCanvas(bitmap);
            canvas.DrawPicture(svg.Picture);
            return bitmap.GetPixel(30, 30);
        });

        // The picture's own drawing is there; nothing from outside it is.
        Assert.Equal(new SKColor(0xFF, 0xD8, 0x6B), await draw.WaitAsync(TimeSpan.FromSeconds(20)));
        await Task.Delay(200);
        Assert.Equal(0, _connections);
        Assert.False(SomeoneOpened(pipe), "the SVG library opened a file outside the picture");
    }
}

public sealed class PictureFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-broken-picture-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void APictureThatFailsToPaintInTheBackgroundIsToldOnceAndLeftOutNeverThrown()
    {
        string path = Path.Combine(_folder, "broken.svg");
        File.WriteAllText(path, "<svg width=\"10\" height=\"10\"><g>");
        var log = new RecordingLog();
        using var rasterizer = new SvgRasterizer(log);
        var request = new PaintRequest(path, 10, 10, 10, 10, 2);

        rasterizer.PrePaint([request]);
        Assert.Null(rasterizer.Rasterize(request));
        rasterizer.PrePaint([request]);
        Assert.Null(rasterizer.Rasterize(request));
        Assert.Null(rasterizer.Rasterize(request));

        var told = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, told.Level);
        Assert.Contains("broken.svg", told.Message);
        Assert.Contains("is not well-formed XML", told.Message);
    }

    [Fact]
    public void APicturePaintedAheadAndNotDrawnIsFreed()
    {
        string path = Path.Combine(_folder, "dot.svg");
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><circle cx=\"5\" cy=\"5\" r=\"4\" fill=\"#E8434F\"/></svg>");
        using var rasterizer = new SvgRasterizer(new RecordingLog());
        var request = new PaintRequest(path, 10, 10, 10, 10, 2);
        rasterizer.PrePaint([request]);
        Assert.True(SpinWait.SpinUntil(() => !rasterizer.IsPreloading, TimeSpan.FromSeconds(20)), "the painting ahead did not end");
        Assert.NotNull(rasterizer.Rasterize(new PaintRequest(path, 10, 10, 20, 20, 2)));   // drawn in another size: the one painted ahead is not used
        Assert.Equal(1, rasterizer.PaintedCount);

        rasterizer.ForgetUnusedPaints();

        Assert.False(rasterizer.TryTakePainted(out _));
    }
}
