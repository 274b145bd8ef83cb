/*
 * Tests the way from shown frames to shared files: FrameRecorder collects frames, MediaWriter
 * writes a clip as a GIF, and DesktopShareService saves in the background and falls back to
 * another folder. Pictures come from Solid and screen reads from CountingScreen, so no window is
 * needed. Saving returns a ShareExport at once; a test has to wait, through WaitForExports or
 * WaitFor, before it looks at the result. Log capture wraps just the calls whose messages are
 * checked.
 */
using ImageMagick;
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Tests.Support;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Tests.Platform;

public sealed class SharingTests
{
    /// <summary>
    /// An upper bound so that a stuck export fails the test instead of hanging it; the waits end as
    /// soon as the work is done.
    /// </summary>
    private static readonly TimeSpan ExportLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_clip_is_written_as_a_looping_gif_that_reads_back_with_every_frame_and_its_colours()
    {
        using var folder = new TempDirectory();
        var path = Path.Combine(folder.Path, "clip.gif");
        var colours = new (byte R, byte G, byte B)[] { (230, 40, 40), (40, 200, 60), (40, 80, 230), (250, 210, 30) };
        var clip = new FrameClip([.. colours.Select(c => Solid(60, 100, c))], 0.1f);
        var progress = new List<float>();

        MediaWriter.WriteGif(clip, path, progress.Add);

        using var frames = new MagickImageCollection(path);
        Assert.Equal(colours.Length, frames.Count);
        // In a GIF an iteration count of 0 means that it loops without end.
        Assert.Equal(0u, frames[0].AnimationIterations);
        // GIF frames may hold just the area that changed. Coalescing rebuilds them at full size,
        // so that size and pixel can be checked for each frame.
        frames.Coalesce();
        for (var i = 0; i < colours.Length; i++)
        {
            // GIF delays count hundredths of a second, so 0.1 s per frame reads back as 10.
            Assert.Equal((60u, 100u, 10u), (frames[i].Width, frames[i].Height, frames[i].AnimationDelay));
            var pixel = frames[i].GetPixels().GetPixel(30, 50).ToColor()!;
            // The summed difference over three channels may reach 24, which leaves room for the
            // GIF's limited palette.
            Assert.InRange(Math.Abs(pixel.R - colours[i].R) + Math.Abs(pixel.G - colours[i].G) + Math.Abs(pixel.B - colours[i].B), 0, 24);
        }
        // A list equal to its own sorted copy never steps backwards, so progress may repeat a
        // value but not fall.
        Assert.Equal(progress.Order(), progress);
    }

    [Fact]
    public void Exports_run_off_the_calling_thread_into_new_files_and_leave_no_partial_file()
    {
        using var folder = new TempDirectory();
        var opened = new List<string>();
        // The clock stands still, so both pictures ask for the same name and the second has to
        // take the suffix -2.
        var service = new DesktopShareService(new FrameRecorder(), folder.Path, folder.Path, p => { opened.Add(p); return true; }, () => new DateTime(2026, 12, 24, 13, 5, 9));
        var picture = Solid(54, 96, (10, 120, 240));

        var first = service.SavePicture(picture);
        var second = service.SavePicture(picture);
        var clip = service.SaveClip(new FrameClip([picture, Solid(54, 96, (240, 120, 10))], 0.1f));
        // What the host does at exit: every file started is let finish.
        Assert.True(service.WaitForExports(ExportLimit));
        Assert.All(new[] { first, second, clip }, e => Assert.True(e.IsDone));

        // The complete folder listing is compared, so a leftover temporary file would fail here.
        // In ordinal order '-' comes before '.', which puts the -2 file first.
        Assert.Equal(
            ["wingstep-20261224-130509-2.png", "wingstep-20261224-130509.gif", "wingstep-20261224-130509.png"],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(new[] { first, second, clip }, e => Assert.Equal(1f, e.Progress));
        using (var png = new MagickImage(first.Path!)) Assert.Equal((54u, 96u), (png.Width, png.Height));

        Assert.True(service.ShareFile(clip.Path!, "I scored 12 in Wingstep!"));
        Assert.Equal([clip.Path!], opened);
    }

    // A path under a plain file is a folder no one can create, root included.
    [Fact]
    public void A_pictures_folder_that_cannot_be_written_is_logged_once_and_the_data_directory_takes_the_files()
    {
        using var folder = new TempDirectory();
        var blocked = Path.Combine(folder.Path, "file-not-folder");
        File.WriteAllText(blocked, "");
        var pictures = Path.Combine(blocked, "Pictures");
        var data = Path.Combine(folder.Path, "data");
        var log = new CaptureLogSink();
        var service = new DesktopShareService(new FrameRecorder(), pictures, data, _ => true);

        ShareExport first, second;
        // The wait is inside the capture so that messages logged by the background work are
        // collected too.
        using (Log.Capture(log))
        {
            first = service.SavePicture(Solid(4, 4, (1, 2, 3)));
            second = service.SavePicture(Solid(4, 4, (1, 2, 3)));
            Assert.True(service.WaitForExports(ExportLimit));
        }

        Assert.Equal(data, Path.GetDirectoryName(first.Path));
        Assert.Equal(data, Path.GetDirectoryName(second.Path));
        Assert.Equal(data, service.Folder);
        // Two pictures give one warning: after the first failure the service stays with the data
        // directory.
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith($"Could not save in '{pictures}' (", warning);
        Assert.EndsWith($"); saving in '{data}' instead.", warning);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void With_no_folder_to_write_the_export_fails_with_a_short_reason_and_the_full_one_is_logged()
    {
        using var folder = new TempDirectory();
        var blocked = Path.Combine(folder.Path, "file-not-folder");
        File.WriteAllText(blocked, "");
        var log = new CaptureLogSink();
        // Both folders lie under a plain file, so the fallback fails as well.
        var service = new DesktopShareService(new FrameRecorder(), Path.Combine(blocked, "Pictures"), Path.Combine(blocked, "data"), _ => true);

        ShareExport export;
        using (Log.Capture(log)) export = service.SavePicture(Solid(4, 4, (1, 2, 3)));
        WaitFor(export);

        Assert.Null(export.Path);
        Assert.Equal(DesktopShareService.NoFolderError, export.Error);
        Assert.StartsWith($"Could not save in '{Path.Combine(blocked, "data")}': ", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void The_recorder_keeps_the_last_seconds_at_its_frame_rate_and_serves_a_screenshot_with_the_next_frame()
    {
        var recorder = new FrameRecorder();
        var screen = new CountingScreen();
        FrameImage? shot = null;

        // Shown before Start, so it must not end up in the clip.
        recorder.FrameShown(1f / 60f, screen);
        recorder.Start(seconds: 3f, framesPerSecond: 10, height: 320);
        // Five seconds at 60 frames a second, captured at 10 a second, give about 50 captures; the
        // range of 49 to 51 below allows for rounding in the summed frame times. The clip holds 3
        // × 10 = 30 of them.
        for (var frame = 0; frame < 5 * 60; frame++) recorder.FrameShown(1f / 60f, screen);
        var clip = recorder.Stop();
        recorder.RequestScreenshot(s => shot = s);
        Assert.Null(shot);
        // Two frames follow one request, and the single full read asserted below shows that the
        // second frame did not serve it again.
        recorder.FrameShown(1f, screen);
        recorder.FrameShown(1f, screen);

        Assert.InRange(screen.Scaled, 49, 51);
        // Once the clip is full every capture reuses the oldest frame's pixels.
        Assert.Equal(screen.Scaled - 30, screen.Reused);
        Assert.NotNull(clip);
        Assert.Equal(30, clip.Frames.Count);
        Assert.Equal(0.1f, clip.FrameSeconds);
        // The first byte of each frame is its capture number. With 50 captures the clip runs from
        // 21 to 50, which shows that the oldest were dropped and the order kept.
        Assert.Equal((byte)screen.Scaled, clip.Frames[^1].Rgba[0]);
        Assert.Equal((byte)(screen.Scaled - 29), clip.Frames[0].Rgba[0]);
        // Arrays compare by reference here, so this proves that no two frames of the clip share a
        // pixel buffer.
        Assert.Equal(30, clip.Frames.Select(f => f.Rgba).Distinct().Count());
        Assert.Equal((540, 960), (shot!.Width, shot.Height));
        Assert.Equal(1, screen.Full);
    }

    [Fact]
    public void A_frame_scaled_down_averages_the_pixels_it_covers()
    {
        var frame = new FrameImage(4, 2, [
            0, 0, 0, 255, 200, 100, 40, 255, 10, 10, 10, 255, 30, 30, 30, 255,
            100, 50, 20, 255, 100, 50, 20, 255, 50, 50, 50, 255, 70, 70, 70, 255]);

        // Each result pixel covers a 2 by 2 block. Red on the left is (0 + 200 + 100 + 100) / 4 =
        // 100, and each colour channel on the right is (10 + 30 + 50 + 70) / 4 = 40.
        var small = frame.ScaledToHeight(1);

        Assert.Equal((2, 1), (small.Width, small.Height));
        Assert.Equal(new byte[] { 100, 50, 20, 255, 40, 40, 40, 255 }, small.Rgba);
    }

    private sealed class CountingScreen : IScreenReader
    {
        public int Full { get; private set; }

        public int Scaled { get; private set; }

        public int Reused { get; private set; }

        public FrameImage? ReadFull()
        {
            Full++;
            return Solid(540, 960, (1, 2, 3));
        }

        public FrameImage? ReadScaled(int height, FrameImage? reuse)
        {
            Scaled++;
            // A buffer handed in is overwritten and returned, so the caller must be finished with
            // that frame. A new one is 180 wide, which suits the height of 320 asked for above.
            var frame = reuse ?? new FrameImage(180, height, new byte[180 * height * 4]);
            if (reuse is not null) Reused++;
            frame.Rgba[0] = (byte)Scaled;
            return frame;
        }
    }

    private static void WaitFor(ShareExport export)
    {
        // Polls a single export until the limit; the assertion after the loop tells a finished
        // export from a timeout.
        var deadline = DateTime.UtcNow + ExportLimit;
        while (!export.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(export.IsDone, "The export did not finish.");
    }

    private static FrameImage Solid(int width, int height, (byte R, byte G, byte B) colour)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row after row, with alpha
        // fully opaque.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = 255;
        }
        return new FrameImage(width, height, pixels);
    }
}
