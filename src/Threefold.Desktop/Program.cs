/*
 * Runs the launcher and returns its result as the process exit code.
 */
using Threefold.Desktop;

return Launcher.Run(args);
