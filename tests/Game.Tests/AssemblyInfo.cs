// Much of the game's state is still process-wide (progress, archives, preferences, parsed tables, sound
// state, the prefab registry), and a test class that plays the game in this process shares it with every
// other one. So a class falls by default into the one assembly-wide collection, whose classes run one at
// a time. A class that shares nothing in this process — it starts the game as a child process, with a
// data folder and an X display of its own — names a collection of its own, [Collection(nameof(ItsClass))],
// and runs beside that one and beside the others like it. Move a class out once the state it uses
// belongs to the running game.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
