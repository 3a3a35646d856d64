/*
 * Checks how the game finds the SDL library that MonoGame uses, and what happens when it can't.
 * SdlLibrary first takes the handle MonoGame already holds, read by reflection, and otherwise
 * searches for the file. SdlEventWatch then needs that library to export its calls, and does
 * without the watch if it does not. Tests that need a loaded SDL first read
 * GraphicsAdapter.DefaultAdapter, which makes MonoGame load it.
 */
using System.Runtime.InteropServices;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

public sealed class SdlLibraryTests
{
    public static TheoryData<string, string> Platforms => new()
    {
        { "WINDOWS", "SDL2.dll" },
        { "OSX", "libSDL2-2.0.0.dylib" },
        { "LINUX", "libSDL2-2.0.so.0" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platform_looks_for_the_SDL_file_MonoGame_ships_for_it(string platform, string file)
    {
        // The platform is passed in by name, so all three rules can be checked on any one system.
        Assert.Equal(file, SdlLibrary.FileName(OSPlatform.Create(platform)));
    }

    [Fact]
    public void The_file_is_looked_for_where_MonoGame_looks_beside_the_game_first()
    {
        var game = Path.Combine("/opt", "brassvale");

        var candidates = SdlLibrary.Candidates(game, "win-x64", "SDL2.dll");

        // The order is the rule: beside the game, then the runtimes folder for the platform, and
        // last the bare name, which leaves the search to the system's loader.
        Assert.Equal([Path.Combine(game, "SDL2.dll"), Path.Combine(game, "runtimes", "win-x64", "native", "SDL2.dll"), "SDL2.dll"], candidates);
    }

    [Fact]
    public void The_library_found_is_the_one_MonoGame_loaded_with_the_calls_the_game_makes()
    {
        // Starting MonoGame's SDL the way a window does, then asking for its calls.
        _ = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter;

        Assert.NotEqual(IntPtr.Zero, SdlLibrary.Handle);
        foreach (var name in new[] { "SDL_AddEventWatch", "SDL_DelEventWatch", "SDL_SetWindowMinimumSize", "SDL_GetDisplayBounds", "SDL_ShowSimpleMessageBox", "SDL_GL_GetProcAddress" })
            Assert.NotEqual(IntPtr.Zero, SdlLibrary.Export(name));
    }

    // The handle is read out of MonoGame's internal Sdl class by reflection: a MonoGame that moves it must fail here,
    // not quietly leave the game on the file search below.
    [Fact]
    public void MonoGame_still_keeps_the_handle_of_its_SDL_where_the_game_reads_it()
    {
        _ = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter;

        Assert.True(SdlLibrary.MonoGameHandleField() is not null, "MonoGame no longer has a static IntPtr " + SdlLibrary.MonoGameHandleName + " in " + SdlLibrary.MonoGameSdlType + ": update SdlLibrary.MonoGameHandleField to the new MonoGame");
        Assert.NotEqual(IntPtr.Zero, SdlLibrary.MonoGameHandle());
        // Equal handles show that the game calls into the very library MonoGame started, not a
        // second copy with no window or events of its own.
        Assert.Equal(SdlLibrary.MonoGameHandle(), SdlLibrary.Handle);
    }

    /// <summary>
    /// In the first two rows Type.GetType finds no assembly or no type and returns null, which the
    /// field lookup has to accept; in the last two the type exists but the name leads to no usable
    /// handle field.
    /// </summary>
    [Theory]
    [InlineData("Sdl, MonoGame.Gone", SdlLibrary.MonoGameHandleName)]
    [InlineData("SdlGone, MonoGame.Framework", SdlLibrary.MonoGameHandleName)]
    [InlineData(SdlLibrary.MonoGameSdlType, "Library")]
    [InlineData(SdlLibrary.MonoGameSdlType, "Window")]
    public void A_MonoGame_that_keeps_no_handle_there_gives_none_and_the_file_search_finds_SDL(string typeName, string fieldName)
    {
        _ = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter;
        var field = SdlLibrary.MonoGameHandleField(Type.GetType(typeName), fieldName);

        Assert.Null(field);
        Assert.Equal(IntPtr.Zero, SdlLibrary.HandleIn(field));
        var searched = SdlLibrary.Load(() => SdlLibrary.HandleIn(field));
        Assert.NotEqual(IntPtr.Zero, searched);
        // The handle is passed explicitly, so the export is looked up in the library the search
        // found and not in the one MonoGame holds.
        Assert.NotEqual(IntPtr.Zero, SdlLibrary.Export("SDL_AddEventWatch", searched));
    }

    [Fact]
    public void Without_SDL_the_event_watch_stands_aside_with_one_warning_instead_of_failing_start_up()
    {
        var log = new RecordingLog();

        var watch = SdlEventWatch.TryStart(new InputEventQueue(), log, IntPtr.Zero);

        Assert.Null(watch);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("read once per frame", warning);
    }

    [Fact]
    public void A_library_without_the_event_watch_is_refused_the_same_way()
    {
        var log = new RecordingLog();
        // A real library that loads but has no SDL calls, so the refusal comes from the missing
        // export and not from a zero handle. The file name is that of glibc on Linux.
        var libc = NativeLibrary.Load("libc.so.6");

        var watch = SdlEventWatch.TryStart(new InputEventQueue(), log, libc);

        Assert.Null(watch);
        Assert.Single(log.Warnings);
    }
}
