// Waits for the host to finish; its result becomes the exit code.
return await Tasino.Server.Hosting.TasinoServerHost.RunAsync(args);
