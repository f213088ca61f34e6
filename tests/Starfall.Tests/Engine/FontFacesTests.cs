using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

public class FontFacesTests
{
    [Fact]
    public void Every_face_names_a_debian_font_file_and_there_is_a_body_face()
    {
        Assert.Contains(FontFaces.All, f => f.Role == "body");
        Assert.Equal(FontFaces.All.Count, FontFaces.All.Select(f => f.Role).Distinct().Count());
        foreach (var face in FontFaces.All)
        {
            Assert.StartsWith("/usr/share/fonts/", face.File);
            Assert.Contains(Path.GetExtension(face.File), new[] { ".ttf", ".otf" });
            Assert.StartsWith("fonts-", face.Package);
        }
    }

    [Fact]
    public void A_packaged_game_takes_its_own_copy_of_a_face_before_the_systems()
    {
        using var tmp = new StorageTempFolder();
        var face = FontFaces.Body;
        // a program folder without fonts: the system's face, or none at all where fontconfig is missing
        string? system = FontFaces.Locate(face, tmp.Path);
        Assert.True(system == null || File.Exists(system));

        Directory.CreateDirectory(tmp.File(FontFaces.PackagedFolder));
        string own = Path.Combine(tmp.Path, FontFaces.PackagedFolder, face.FileName);
        File.WriteAllBytes(own, [0]);
        Assert.Equal(own, FontFaces.Locate(face, tmp.Path));
    }

    [Theory]
    [InlineData("body fonts-x /usr/share/fonts/x.ttf")]
    [InlineData("body fonts-x /usr/share/fonts/x.ttf sans-serif extra")]
    public void A_line_of_the_list_with_a_field_missing_or_too_many_is_refused_by_name(string line)
    {
        var e = Assert.Throws<FormatException>(() => FontFaces.Parse("# comment\n\n" + line + "\n"));
        Assert.Contains(line, e.Message);
    }
}
