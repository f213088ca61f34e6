/*
 * Checks the table of font faces and the lookup that prefers a game's own copy of a face over
 * none, using an empty temp folder as the game's folder.
 */
using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

public class FontFacesTests
{
    [Fact]
    public void Every_face_names_the_font_file_its_debian_package_installs()
    {
        Assert.Equal(FontFaces.All.Count, FontFaces.All.Select(f => f.Role).Distinct().Count());
        // A packaged copy is found by file name alone in one folder, so two faces sharing a name
        // would share a copy.
        Assert.Equal(FontFaces.All.Count, FontFaces.All.Select(f => f.FileName).Distinct().Count());
        foreach (var face in FontFaces.All)
        {
            Assert.StartsWith("/usr/share/fonts/", face.File);
            Assert.Contains(Path.GetExtension(face.File), new[] { ".ttf", ".otf" });
            Assert.StartsWith("fonts-", face.Package);
        }
    }

    [Fact]
    public void A_packaged_game_takes_its_own_copy_of_a_face()
    {
        using var tmp = new StorageTempFolder();
        foreach (var face in FontFaces.All) Assert.Null(FontFaces.Packaged(face, tmp.Path));

        Directory.CreateDirectory(tmp.File(FontFaces.PackagedFolder));
        string own = Path.Combine(tmp.Path, FontFaces.PackagedFolder, FontFaces.Display.FileName);
        // One byte is enough, as the lookup goes by the file being there and does not parse it as
        // a font.
        File.WriteAllBytes(own, [0]);
        Assert.Equal(own, FontFaces.Packaged(FontFaces.Display, tmp.Path));
        Assert.Null(FontFaces.Packaged(FontFaces.Body, tmp.Path));
    }
}
