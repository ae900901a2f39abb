global using System.Text.Json;
global using System.Text.Json.Nodes;
global using Marlivo.Server.Accounts;
global using Marlivo.Server.Storage;
global using Marlivo.Server.Streaming;
global using Marlivo.Server.Tree;
