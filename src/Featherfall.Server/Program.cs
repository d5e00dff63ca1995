/*
 * Starts the server with GameRunCheck as its replay checker and returns its exit code.
 */
using Featherfall.Server;
using Featherfall.Server.Runs;

return ScoreServer.Run(args, new GameRunCheck());
