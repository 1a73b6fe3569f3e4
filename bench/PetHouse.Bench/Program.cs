using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(PetHouse.Bench.HouseScenePhysics).Assembly).Run(args);
