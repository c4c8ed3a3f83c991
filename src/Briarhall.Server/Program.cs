// Passes the arguments to ServerProgram and returns its result as exit code.
return await Briarhall.Server.ServerProgram.RunAsync(args);
