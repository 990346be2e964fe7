/*
 * Builds the configured server, then serves requests until it is shut down.
 */
using PuffServer;

var app = ServerApp.Build(args);
app.Run();
