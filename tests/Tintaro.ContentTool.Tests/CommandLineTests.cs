/*
 * Runs the content tool's commands in this process and checks their exit status, messages and
 * written files. The error cases go through one theory that fills file placeholders into a command
 * line and expects nothing to be built. A second theory writes a registry of added pictures by
 * hand and checks that loading refuses paths leading out of source/added/. The last test takes the
 * whole road: two pictures are added, the samples are built into the same folder, and the added
 * pictures must still be there. Each test that needs files works in its own temporary folder and
 * deletes it at the end.
 */
using Newtonsoft.Json.Linq;
using Tintaro.ContentTool.Sources;

namespace Tintaro.ContentTool.Tests;

/// <summary>The command line: its errors (exit status and message) and the author's road of add then build-samples.</summary>
public class CommandLineTests : ToolTest
{
    /// <summary>
    /// Passing writers in keeps the console untouched and the normal output apart from the error
    /// text, so a test can check each alone.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ContentToolProgram.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Status 1 stands for arguments that are wrong in themselves, including a file that does not
    /// exist. Status 2 stands for a well-formed command whose input is refused, such as lines of
    /// 20×10 for a colour image of 20×20, or an id that a sample picture holds.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "frobnicate", 1, "frobnicate" },
        { "make --id", 1, "--id" },
        { "make --id 5 --bogus x --color {c} --out {d}", 1, "--bogus" },
        { "make --id 0 --color {c} --out {d}", 1, "--id must be from 1" },
        { "make --id five --color {c} --out {d}", 1, "five" },
        { "make --id 5 --color {d}/missing.png --out {d}", 1, "missing.png" },
        { "make --id 5 --out {d}", 1, "--color" },
        { "build-samples --out {d} --threads 99", 1, "--threads must be from 1 to 64" },
        { "build-samples --out {d} --only 10a,b", 1, "--only" },
        { "add --id 5000 --name X --category 1 --out {d}", 1, "either --svg or --color" },
        { "add --id 5000 --name X --category 40 --color {c} --out {d}", 1, "--category must be from 1 to 16" },
        { "make --id 5 --color {c} --lines {l} --out {d}", 2, "20×10" },
        { "add --id 5000 --name X --category 1 --svg {bad} --out {d}", 2, "SVG" },
        { "add --id 1001 --name X --category 1 --color {c} --out {d}", 2, "sample picture" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWrongCommandLineOrBadInputEndsWithAStatusAndAMessage(string line, int code, string message)
    {
        var dir = Directory.CreateTempSubdirectory("tintaro-cli-");
        try
        {
            var c = Path.Combine(dir.FullName, "c.png");
            var l = Path.Combine(dir.FullName, "l.png");
            var bad = Path.Combine(dir.FullName, "bad.svg");
            File.WriteAllBytes(c, new RgbaImage(20, 20).Over(White).EncodePng());
            File.WriteAllBytes(l, new RgbaImage(20, 10).Over(White).EncodePng());
            File.WriteAllText(bad, "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=");
            // The placeholders are filled in first and the line is then cut at every space, so a
            // value in a case must be a single word.
            var args = line.Replace("{c}", c).Replace("{l}", l).Replace("{d}", dir.FullName).Replace("{bad}", bad).Split(' ');

            var (exit, _, error) = Run(args);

            Assert.Equal(code, exit);
            Assert.Contains(message, error);
            Assert.DoesNotContain("   at ", error); // no stack trace
            // Bad input has to be found before output starts, so that a failed command leaves no
            // half-made bundle.
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "bundles")));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The third path begins with source/added/ but climbs back to manifest.json, so comparing the
    /// start of the text alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/etc/hostname")]
    [InlineData("source/added/../../manifest.json")]
    public void TheAddedPicturesRegistryCannotReachOutsideItsFolder(string file)
    {
        var dir = Directory.CreateTempSubdirectory("tintaro-registry-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "source"));
            File.WriteAllText(Path.Combine(dir.FullName, AddedPictures.RegistryFile), $"[{{\"id\":5005,\"name\":\"X\",\"file\":\"{file}\"}}]");
            // Listing the samples does not yet fail on the bad path; the refusal comes when the
            // art is loaded.
            var sample = Assert.Single(AddedPictures.Samples(dir.FullName));

            var e = Assert.Throws<InvalidDataException>(() => AddedPictures.Load(dir.FullName, (AddedArt)sample.Art));

            Assert.Contains("not in source/added/", e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void EveryCommandHasHelp()
    {
        foreach (var command in new[] { "build-samples", "make", "add", "survey-openmoji" })
        {
            var (code, output, _) = Run(command, "--help");
            Assert.Equal(0, code);
            Assert.Contains("--", output);
        }
    }

    [Fact]
    public void PicturesAddedByAnAuthorSurviveALaterBuildOfTheSamples()
    {
        var dir = Directory.CreateTempSubdirectory("tintaro-add-");
        try
        {
            var svg = Path.Combine(dir.FullName, "flag.svg");
            // The document type declares an external entity that the drawing never uses; the
            // picture must still be accepted. The two rectangles touch at x = 50 and differ in
            // colour, which gives the two regions expected below.
            File.WriteAllText(svg, "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" +
                                   "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 60\"><rect x=\"5\" y=\"5\" width=\"45\" height=\"50\" fill=\"#e04040\"/>" +
                                   "<rect x=\"50\" y=\"5\" width=\"45\" height=\"50\" fill=\"#4060e0\"/></svg>");
            var png = Path.Combine(dir.FullName, "tiles.png");
            File.WriteAllBytes(png, Scenes.Pattern(256, 3, 1, 4).EncodePng());
            var content = Path.Combine(dir.FullName, "content");

            var a = Run("add", "--id", "5001", "--name", "Flag", "--category", "11", "--tags", "flag,simple", "--svg", svg, "--size", "300", "--out", content);
            var b = Run("add", "--id", "5002", "--name", "Tiles", "--category", "11", "--color", png, "--out", content);
            Assert.True(a.Code == 0, a.Error);
            Assert.True(b.Code == 0, b.Error);
            Assert.Contains("picture 5001", a.Output);
            // Reads the manifest afresh at each call, so the same helper shows its state after the
            // adds and again after the build.
            JArray Pictures() => (JArray)JObject.Parse(File.ReadAllText(Path.Combine(content, "manifest.json")))["pictures"]!;
            Assert.Equal(new[] { 5001, 5002 }, Pictures().Select(p => (int)p["id"]!));
            Assert.Equal(2, (int)Pictures()[0]["regions"]!);
            Assert.Equal(new[] { "flag", "simple" }, Pictures()[0]["tags"]!.Select(t => (string)t!));
            Assert.True((int)Pictures()[1]["regions"]! >= 16);
            var catalogue = JObject.Parse(File.ReadAllText(Path.Combine(content, "catalogue/TotalPicResource.json")));
            Assert.Contains(catalogue["datas"]!, d => (int)d["id"]! == 5002);

            // a build of the samples (two small ones here) makes the added pictures again and keeps them
            using (var host = new Tintaro.Engine.Hosting.HeadlessHost())
            {
                // Building directly allows a choice of two samples, which keeps the test short.
                // The list names no added picture, so 5001 and 5002 can only come from what the
                // earlier adds left in the content folder.
                SampleContent.Build(new SampleContent.Settings
                {
                    Out = content, Progress = TextWriter.Null, ReverseLength = 64,
                    Pictures = SampleCatalogue.Pictures.Where(p => p.Id is 1087 or 1123).ToList(),
                });
            }
            Assert.Equal(new[] { 1087, 1123, 5001, 5002 }, Pictures().Select(p => (int)p["id"]!).Order());
            foreach (var id in new[] { 5001, 5002 })
            {
                Assert.True(File.Exists(Path.Combine(content, $"bundles/p_{id}.aba")));
                Assert.True(File.Exists(Path.Combine(content, $"previews/{id}_256.png")));
            }
            // The copied source must stay, because a later build makes the picture again from it.
            Assert.True(File.Exists(Path.Combine(content, "source/added/5001.svg")));
        }
        finally { dir.Delete(true); }
    }
}
