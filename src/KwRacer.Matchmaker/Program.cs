/*
 * Builds the service from the command-line arguments and awaits its run.
 */
using KwRacer.Matchmaker;

await MatchmakerApp.Build(args).RunAsync();
