// The managers' Singleton base and the ED_ callback types are the vocabulary of every folder.
global using TitanScope.Game.Core;
