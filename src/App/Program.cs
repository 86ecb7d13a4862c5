/*
 * Passes the command line to AppCommandLine.Run, whose result becomes the process exit code.
 */
using Avtopark.App;

return AppCommandLine.Run(args);
