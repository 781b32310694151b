/*
 * Passes the command line to HostProgram.Run and returns its result as the process exit code.
 */
using Icewake;

return HostProgram.Run(args);
