/*
 * Declares the command-line options, packs their values into a LaunchOptions and hands it to
 * Launcher.Run, whose result becomes the exit code.
 */
using System.CommandLine;
using Zorblat.Desktop;

var server = new Option<string?>("--server") { Description = "Use the game server at this address (http, https, ws or wss)." };
var lan = new Option<bool>("--lan") { Description = "Let the embedded server accept players from the local network." };
var dataDir = new Option<string?>("--data-dir") { Description = "User data folder (store, settings, logs).", HelpName = "DIR" };
var headless = new Option<bool>("--headless") { Description = "Run without a window until Ctrl+C." };
var screenshot = new Option<string?>("--screenshot") { Description = "Render some frames, save the window to this PNG file and exit.", HelpName = "FILE" };
// Nullable, so that Problem can tell a missing option from a given number. The default named in
// the help text is LaunchOptions.DefaultScreenshotFrames and has to be kept equal to it by hand.
var frames = new Option<int?>("--frames") { Description = "Frames to render before the screenshot (default 30).", HelpName = "N" };
var gallery = new Option<bool>("--gallery") { Description = "Show the widget gallery." };
var scene = new Option<string?>("--scene") { Description = "Open this scene by name (MainMenu, SinglePlayer, BoardDemo) instead of the start scene.", HelpName = "NAME" };
var startScreen = new Option<string?>("--start-screen") { Description = "Open the start scene on main, lobby or decks (for screenshots).", HelpName = "NAME" };

var port = new Option<int?>("--port") { Description = "HTTP port of the embedded server (default 47850; UDP uses the next port).", HelpName = "N" };

var root = new RootCommand("Zorblat, the party word game.") { server, lan, port, dataDir, headless, screenshot, frames, gallery, scene, startScreen };
root.SetAction(parse =>
{
    // Arguments go by position, and several neighbours share a type, such as scene and
    // startScreen; swapping them would still compile.
    var launch = new LaunchOptions(
        parse.GetValue(server), parse.GetValue(lan), parse.GetValue(dataDir), parse.GetValue(headless),
        parse.GetValue(screenshot), parse.GetValue(frames), parse.GetValue(gallery), parse.GetValue(scene), parse.GetValue(startScreen), parse.GetValue(port));
    return Launcher.Run(launch);
});
// Bad syntax and --help are answered by the library without running the action above.
return root.Parse(args).Invoke();
