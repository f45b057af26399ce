using System.Runtime.InteropServices;
using Varkel.Bench;

// Each benchmark prints one line of name=value figures, easy to compare from run to run, under a header
// that says what machine took them.
string mode = args.Length > 0 ? args[0] : "frame";
Console.WriteLine($"bench mode={mode} cores={Environment.ProcessorCount} runtime={RuntimeInformation.FrameworkDescription.Replace(' ', '_')} os={RuntimeInformation.RuntimeIdentifier}");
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
    case "stage":
        return StageBench.Run(args.Length > 1 ? args[1] : null);
    case "render":
        return RenderBench.Run();
    case "startup":
        return StartupBench.Run();
    case "video":
        return VideoBench.Run();
    case "art":
        return ArtBench.Run();
    case "soak":
        return SoakBench.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : SoakBench.DefaultFrames);
    default:
        Console.Error.WriteLine($"unknown benchmark '{mode}'; try: frame, physics, animation, stage, render, startup, video, art, soak");
        return 2;
}
return 0;
