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
ContactSheet.Write(ctx);
