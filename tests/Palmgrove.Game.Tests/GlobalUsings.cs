global using Palmgrove.Platform.Scenes;
global using Palmgrove.Platform.Storage;
