using Surf.Server;

// dotnet run --project src/Surf.Server -- --urls http://127.0.0.1:5080 --data DIR [--postgres "Host=...;..."]
return await ServerLaunch.Run(args, Console.Error);
