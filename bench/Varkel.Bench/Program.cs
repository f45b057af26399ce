using Varkel.Bench;

// Benchmarks print one line each, in a form the issue notes quote as they stand.
string mode = args.Length > 0 ? args[0] : "frame";
switch (mode)
{
    case "frame":
        FrameBench.Run();
        break;
    default:
        Console.Error.WriteLine($"unknown benchmark '{mode}'; try: frame");
        return 2;
}
return 0;
