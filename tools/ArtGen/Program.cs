using Brassvale.Tools.ArtGen;

// Paints every picture the game loads from GameArt/ and a contact sheet to check them at a glance.
var ctx = new ArtContext(ArtContext.FindRepoRoot());
Console.WriteLine($"writing pictures to {ctx.ArtDir}");
ScreenArt.Menu(ctx);
ScreenArt.Settings(ctx);
ScreenArt.Buttons(ctx);
TokenArt.All(ctx);
BuildingArt.All(ctx);
CharacterArt.All(ctx);
IconArt.All(ctx);
AppIconArt.All(ctx);
PngRecompressor.Run(ctx.Written.Select(w => w.File).Concat(Directory.GetFiles(Path.Combine(ctx.RepoRoot, "src", "Brassvale", "icon"), "brassvale-*.png")).ToList());
ContactSheet.Write(ctx);
