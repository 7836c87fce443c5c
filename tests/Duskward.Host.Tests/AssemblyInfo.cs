// Each test has its own engine, so tests run side by side: those that start the game as a process of its own
// (its window included) too. The native window of this process is one, so the tests that open it here run
// alone, one after another, in the ProcessWide collection.
// Every engine a test makes ends with the test.
[assembly: Duskward.Testing.EnginesEndWithTheTest]
