// Every test makes its own game, kit, services and folders, so classes run side by side; the slow ones start first.
[assembly: Xunit.TestCollectionOrderer(Brassvale.Tests.Shared.SlowFirst.TypeName, Brassvale.Tests.Shared.SlowFirst.AssemblyName)]
