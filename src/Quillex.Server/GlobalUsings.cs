// Written by scripts/house/namespaces.py: every namespace this project sees, so files need no using list of their own.
global using Quillex.Rules;
global using Quillex.Server.Assets;
global using Quillex.Server.Configuration;
global using Quillex.Server.Hosting;
global using Quillex.Server.Protocol;
global using Quillex.Server.Storage;
