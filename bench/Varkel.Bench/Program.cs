using Varkel.Bench;

// Each benchmark prints one line of name=value figures, easy to compare from run to run.
string mode = args.Length > 0 ? args[0] : "frame";
switch (mode)
{
    case "frame":
        FrameBench.Run();
        break;
    case "physics":
        PhysicsBench.Run();
        break;
    case "animation":
        AnimationBench.Run();
        break;
    case "render":
        return RenderBench.Run();
    default:
        Console.Error.WriteLine($"unknown benchmark '{mode}'; try: frame, physics, animation, render");
        return 2;
}
return 0;
