// Each test has its own engine (the current engine follows the test's own flow of work), with its own log,
// preference store and sound device, so tests run side by side; the few that touch what a process has once
// (the asset cache's folder, the environment, the Android bridge) run alone, in the ProcessWide collection.
// Every engine a test makes ends with the test.
[assembly: Duskward.Testing.EnginesEndWithTheTest]
