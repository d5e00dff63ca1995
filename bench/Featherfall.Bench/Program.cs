using BenchmarkDotNet.Running;
using Featherfall.Bench;

// "soak" runs the whole game headless with the demo pilot, "pilot" plays one run per seed, "board" times the leaderboard
// read on a million rows, "window" sets the game's window beside an empty one, "replays" gives the recordings' figures
// (size, recording cost, replay speed, seeds checked equal), "perturbed" replays them under a nudged C maths library, "server" measures the score server (with "server-host",
// the server process it starts), "online" measures the frame and memory cost of online play while the outbox sends
// 100 runs to a real server, "cluster-load", "cluster-check" and "cluster-report" are scripts/cluster's load, its check and
// its figures, "gameover" times the game-over moment with the board free and held, "ghosts" gives the daily ghosts' frame
// cost, time to the countdown and memory, "realplay" plays the real window through the X server's keyboard and mouse and
// replays every run, "newplayer" the run lengths of a new player and of idle birds; anything else goes to
// BenchmarkDotNet, for example: --filter '*FrameLoop*'
if (args.Length > 0 && args[0] == "soak") return GameSoak.Run(args[1..]);
if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "pilot") return PilotTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "board") return BoardTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "replays") return ReplayTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "perturbed") return PerturbedTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "server") return ServerBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "online") return OnlineTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "gameover") return GameOverTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == ClusterLoad.Command) return ClusterLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == ClusterCheck.Command) return ClusterCheck.Run(args[1..]);
if (args.Length > 0 && args[0] == ClusterReport.Command) return ClusterReport.Run(args[1..]);
if (args.Length > 0 && args[0] == "ghosts") return GhostTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "realplay") return RealPlayTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == "newplayer") return NewPlayerTrial.Run(args[1..]);
if (args.Length > 0 && args[0] == ServerChild.Command) return Featherfall.Server.ScoreServer.Run(args[1..], new Featherfall.Server.Runs.GameRunCheck());
BenchmarkSwitcher.FromAssembly(typeof(GameSoak).Assembly).Run(args);
return 0;
