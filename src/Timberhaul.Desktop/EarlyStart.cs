using Timberhaul.Runtime;
using Timberhaul.Runtime.Raylib;

namespace Timberhaul.Desktop;

/// <summary>
/// What a run sets going as soon as it holds the save, ahead of its log file and the game: the full settings
/// read on a worker, the engine and, for a window run, the window, opened with the few settings it needs
/// (raylib's start is the longest step of a start, so nothing else waits ahead of it). A window that could not
/// open is kept as its problem (a <see cref="WindowUnavailableException"/>, or whatever else went wrong),
/// reported once the log is set up.
/// </summary>
internal sealed record EarlyStart(Engine Engine, SettingsFile SettingsFile, Task<DesktopSettings> SettingsRead, RaylibHost? Window, Exception? WindowProblem);
