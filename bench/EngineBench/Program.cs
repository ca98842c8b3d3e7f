Console.WriteLine("engine benchmarks: coming");
