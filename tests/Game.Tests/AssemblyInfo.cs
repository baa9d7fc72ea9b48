// Some of what a test reaches is still process-wide: the prefab and asset registry a test may fill with
// its own, and the state that code outside any game shares (a test without an engine of its own), so a
// class falls by default into the one assembly-wide collection, whose classes run one at
// a time. A class that shares nothing in this process names a collection of its own,
// [Collection(nameof(ItsClass))], and runs beside that one and beside the others like it: it starts the
// game as a child process (with a data folder and an X display of its own), or it plays on an engine of
// its own made in the test's own flow (GameFixture and the fixtures built on it), registers no
// resources of its own and was seen to pass many times with every class running at once. Move a class
// out once the state it uses belongs to the running game.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
