/*
 * Keeps the --help text as one constant, written by hand and not built from the parser or the
 * option defaults. A change to an option therefore has to be made here as well: its name in
 * PlayerOptionsParser, its default in PlayerOptions (540 x 960, 1.0.0, Desktop, info), the names
 * in PlatformNames, and the options refused together with --dev. Nothing fails to compile when the
 * two drift apart; the help just tells the user something the parser does not do.
 */
namespace Zeka.Player.Options;

/// <summary>The text of --help.</summary>
public static class PlayerUsage
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so the option names print
    /// two spaces in; a text line indented less than those quotes does not compile. The literal is
    /// not interpolated, so numbers such as 33554432 (32 x 1024 x 1024) are plain text. It ends
    /// without a line break, which the printing code has to add if it wants one. Descriptions start
    /// 25 characters after the option name does: "--game-server-url URL" takes 21 and fits, while
    /// "--game-server-max-reply BYTES" takes 29 and puts its description on the next line.
    /// </summary>
    public const string Text = """
        Usage: Zeka.Player [options]

        Plays the game in a window (or headless) on the desktop.
        In the window, F1 opens and closes the inspector (docs/inspector.md).

        Options:
          --headless               Run without a window; every frame is 1/60 s of game time, held
                                   to real time while a request or native answer is in flight
                                   (always, without --frames).
          --frames N               Exit with code 0 after N frames.
          --data-dir DIR           The persistent (writable) folder of the application.
                                   Default: a folder under the user's local application data.
          --data-path PATH         The engine's data path: the folder whose StreamingAssets (Raw on
                                   iphone) holds the packaged data, or on android the zip package
                                   with the data under assets/. Default: the player's own folder,
                                   with the sample game packed into it.
          --scene FILE             The first scene file. Default: the boot (Scenes/boot.json); the
                                   placeholder screen is Scenes/placeholder.json.
          --platform NAME          editor, android or iphone (platform ids 7, 11, 8). Default: editor.
          --app-version TEXT       The application's version text. Default: 1.0.0.
          --width W --height H     The window (screen) size in pixels. Default: 540 x 960.
          --device-model TEXT      The device model the game sees. Default: Desktop.
          --log FILE               Also append the engine log to FILE, one entry per line
                                   (time, #frame, level, message).
          --log-level LEVEL        debug, info, warning or error: write entries from LEVEL up.
                                   Default: info.
          --exit-on-error          End the run at the first script error with exit code 3 (and
                                   with 1 when the game fails to start, also in a window).
          --screenshot FILE        Write the last frame as a PNG before exit (needs a window).
          --update-url URL         The update-control file's address.
          --params-url URL         The launch-parameter service's address.
                                   Without both (and without --data-path), the player serves the
                                   sample game's newer release on 127.0.0.1 and points the missing ones at it.
          --game-server-url URL    The game server's base address.
          --game-server-max-reply BYTES
                                   The most bytes a game-server reply may have. Default: 33554432 (32 MB).
          --script-key KEY         The 8-character key of the encrypted scripts.
          --dev GAME_DIR           Play the game straight from its source folder: plain scripts,
                                   data and bundles built from it at start, no extraction and no
                                   update check; changed scripts and bundles are reloaded while it
                                   runs. Not with --update-url, --params-url, --game-server-url or
                                   --scene. With --data-path, warns when the data root is stale.
          --help                   Show this text.

        Options take their value as the next argument or after '=' (--frames=120).
        Exit codes: 0 success, 1 the player could not run (no display, unwritable file) or, headless
        or with --exit-on-error, the game did not start (bad --scene, luaMain failed), 2 bad options,
        3 a script error with --exit-on-error.
        In a debug build the window shows script errors over the game; Esc hides them.
        """;
}
