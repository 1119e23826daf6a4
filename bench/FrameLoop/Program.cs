// Benchmarks of the engine and the front-end; each subcommand prints its figures.
Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark>");
return 0;
