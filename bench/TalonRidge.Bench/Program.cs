if (args.Length > 0 && args[0] == "render") return TalonRidge.Bench.Rendering.RenderBench.Run(args[1..]);
return 0;
