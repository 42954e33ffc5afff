/*
 * Builds the server from the command-line arguments and runs it until shutdown.
 */
using SkyMech.MediationServer;

var app = MediationServerApp.Build(args);
app.Run();
