using BenchmarkDotNet.Running;

// Pass BenchmarkDotNet's own arguments, for example: --filter '*FrameLoop*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
