// Filled in by the hosting code: see Hosting/.
Console.WriteLine("Tasino server");
