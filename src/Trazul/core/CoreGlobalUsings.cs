// Game code imports KelvoEngine next to the implicit System.Collections.Generic, which has its own
// CollectionExtensions; the alias makes the plain name mean ours everywhere in this project.
global using CollectionExtensions = KelvoEngine.CollectionExtensions;
