global using Microsoft.AspNetCore.Http;
global using Varnicle.Protocol;
global using Varnicle.Server.Accounts;
global using Varnicle.Server.Hosting;
global using Varnicle.Server.QuestionBank;
global using Varnicle.Server.Scripts;
global using Varnicle.Server.Storage;
