using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public sealed partial class DesktopProgramTests
{
    /// <summary>
    /// A driver that refuses a shader (another driver, an older GL) costs its effect, not the game: given sources that
    /// cannot compile, the demo draws and exits cleanly and its log names each refused shader. Without the edge shaders
    /// the asked-for smoothing is left out, so the still road strip comes out exactly as with smoothing off (where the
    /// pass blends some hundred pixels); with every shader refused the world is still drawn, unlit and without shadows.
    /// </summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_refused_shader_falls_back_to_drawing_without_its_effect()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false, screen: "1280x2048x24");
        (PngImage Picture, string Log) Shot(string name, string smoothing, string broken)
        {
            string data = Path.Combine(_folder, name), shot = Path.Combine(_folder, name + ".png");
            var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name, [ShaderLoader.BrokenVariable] = broken };
            string[] args = ["--demo", "--data-dir", data, "--width", "540", "--height", "960", "--msaa", smoothing, "--screenshot", shot, "--after", "1"];
            using DesktopProcess program = DesktopProcess.StartProgram(args, env);
            Assert.True(program.WaitForExit(Patience), $"the demo ({name}) did not finish its screenshot run");
            Assert.True(program.ExitCode == 0, $"the demo ({name}) failed:\n" + program.Output + program.Errors);
            return (PngImage.Read(shot), File.ReadAllText(Path.Combine(data, "log.txt")));
        }

        (PngImage sharp, string sharpLog) = Shot("sharp", "off", string.Empty);
        (PngImage unsmoothed, string unsmoothedLog) = Shot("no-edge-shaders", "post", "edge smoothing");
        (PngImage plain, string plainLog) = Shot("no-shaders", "post", "all");

        Assert.DoesNotContain("did not compile or link", sharpLog, StringComparison.Ordinal);
        Assert.Contains("did not compile or link the edge smoothing shader: edges are not smoothed", unsmoothedLog, StringComparison.Ordinal);
        for (int y = 860; y < 950; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                Assert.True(unsmoothed.Rgb(x, y) == sharp.Rgb(x, y), $"pixel ({x}, {y}) of the road strip was changed: was the broken pass drawn?");
            }
        }

        foreach (string shader in new[] { "lit", "flat", "shadow", "edge smoothing", "edge finding" })
        {
            Assert.Contains($"did not compile or link the {shader} shader", plainLog, StringComparison.Ordinal);
        }

        Assert.True(ColourCount(plain) > 100, $"the picture drawn without shaders has only {ColourCount(plain)} colours: is it blank?");
        Assert.True(LargestColourShare(plain) < 0.5, "one colour covers half the picture drawn without shaders");
    }
}
